/*
 * Pins down how DocumentsCheck behaves: generating document pairs, marking rows by presses,
 * pointing the help at the next open row, and putting the cards back. Each test builds its own
 * DocsRig, generates documents with known matching or differing rows, then presses rows or steps
 * the host's clock and reads marks, flags and help objects. A row's flag says that its mark is
 * correct, not merely that it was pressed, and CheckOK turns true once the rows are marked
 * correctly.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Documents;

public class DocumentsCheckTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_wrong_chance_decides_whether_rows_are_copied(float wrongChance, bool docOK)
    {
        var rig = new DocsRig(wrongChance, seed: 7);
        // CheckOK is true before any documents exist and drops to false once there are some to
        // check.
        Assert.True(rig.Docs.CheckOK);
        rig.Docs.GenerateDocuments(false);

        Assert.Equal(docOK, rig.Docs.DocOK);
        Assert.True(rig.Docs.Generated);
        Assert.False(rig.Docs.CheckOK);
        Assert.Equal("QQQQQ", rig.Marks);
        var pairs = new[] { (rig.Docs.leftName, rig.Docs.rightName), (rig.Docs.leftDate, rig.Docs.rightDate), (rig.Docs.leftCar, rig.Docs.rightCar),
            (rig.Docs.leftNumber, rig.Docs.rightNumber), (rig.Docs.leftVIN, rig.Docs.rightVIN) };
        // every row is copied, or (at a chance of 1) every row is tampered with and reads differently
        Assert.All(pairs, p => Assert.Equal(docOK, p.Item1!.text == p.Item2!.text));
        Assert.Matches("^[A-Z][a-z]+ [A-Z][a-z]+$", rig.Docs.leftName!.text);
        Assert.Matches(@"^\d\d\.\d\d\.20\d\d$", rig.Docs.leftDate!.text);
        Assert.Matches("^[A-Z]{2} [0-9]{3} [A-Z]{2}$", rig.Docs.leftNumber!.text);
        // The class leaves out the letters I, O and Q and asks for exactly 17 characters.
        Assert.Matches("^[A-HJ-NPR-Z0-9]{17}$", rig.Docs.leftVIN!.text);
    }

    [Fact]
    public void Before_the_first_generation_row_presses_do_nothing()
    {
        var rig = new DocsRig();
        // Set by hand because nothing has been generated; a press that did act would replace it.
        rig.MarkOf(0).sprite = "question";
        rig.Press(0);
        Assert.Equal("question", rig.MarkOf(0).sprite);
    }

    [Fact]
    public void A_matching_row_takes_one_press_and_a_differing_row_two()
    {
        var rig = new DocsRig();
        rig.Generate(differing: 1);
        rig.Press(0);
        // The first press marks the row right although its texts differ, so its flag stays false
        // until the second press turns the mark to wrong.
        rig.Press(1);
        Assert.Equal("RRQQQ", rig.Marks);
        Assert.Equal([true, false, false, false, false], rig.Flags);
        rig.Press(1);
        Assert.Equal("RWQQQ", rig.Marks);
        Assert.Equal([true, true, false, false, false], rig.Flags);
        Assert.Equal(new Color(1, 0, 0, 1), rig.MarkOf(1).color);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Number_and_VIN_rows_alone_stay_locked_after_a_right_mark(int row, bool locks)
    {
        var rig = new DocsRig();
        rig.Generate();
        rig.Press(row);
        Assert.True(rig.Flags[row]);
        // The second press tells the rows apart. Rows 0 to 2 flip to wrong and lose their flag,
        // while rows 3 and 4 keep the right mark.
        rig.Press(row);
        Assert.Equal(locks, rig.Flags[row]);
        Assert.Equal(locks ? "right" : "wrong", rig.MarkOf(row).sprite);
    }

    [Fact]
    public void Set_check_shows_the_verdicts_but_leaves_the_flags_false()
    {
        var rig = new DocsRig(wrongChance: 1f, seed: 3);
        // Passing true makes the panel show the verdicts itself. The flags stay false, since no
        // row was marked by a press.
        rig.Docs.GenerateDocuments(true);
        Assert.Equal("WWWWW", rig.Marks);
        Assert.All(rig.Flags, Assert.False);

        var matching = new DocsRig(wrongChance: 0f);
        matching.Docs.GenerateDocuments(true);
        Assert.Equal("RRRRR", matching.Marks);
        // The press flips the shown right mark to wrong. The texts match, so that mark is
        // incorrect and the flag remains false.
        matching.Press(0);
        Assert.Equal("WRRRR", matching.Marks);
        Assert.False(matching.Flags[0]);
    }

    [Fact]
    public void The_help_goes_to_rows_in_turn_number_then_VIN_name_date_car()
    {
        var rig = new DocsRig();
        rig.Generate(differing: 4);
        var hand = rig.Docs.HelpHand!;
        var seen = new List<string>();
        // The car row is pressed first, so the help never has to visit it. Row 4 differs: its
        // first press leaves it open and the hand stays, the second moves the hand on to the name
        // row. After the last press no row is open and the hand stays at the date button.
        foreach (var row in new[] { 2, 3, 4, 4, 0, 1 })
        {
            rig.Press(row);
            // The hand is recognised by sharing a button's exact position; First throws if it
            // stands at none of them.
            seen.Add(rig.Buttons.First(b => b.Transform.Position == hand.Transform.Position).Name);
        }
        Assert.Equal(["CheckNumberButton", "CheckVINButton", "CheckVINButton", "CheckNameButton", "CheckDateButton", "CheckDateButton"], seen);

        // the VIN row differs: while the help pointed at it, its frames were red, sized 1.5 and 1.8 times the texts
        var fresh = new DocsRig();
        fresh.Generate(differing: 4);
        // Settling the number row moves the help on to the VIN row, the one that differs.
        fresh.Press(3);
        var left = fresh.Docs.leftHelp!;
        Assert.Equal(new Color(1, 0, 0, 1), left.GetComponent<Image>()!.color);
        Assert.Equal(fresh.Docs.leftVIN!.Transform.Position, left.Transform.Position);
        // The rig's texts are 200 by 60: 1.5 times that is 300 by 90 for the left frame, and 1.8
        // times is 360 by 108 for the right.
        Assert.Equal(new Vector2(300, 90), left.GetComponent<UiRect>()!.Size);
        Assert.Equal(new Vector2(360, 108), fresh.Docs.rightHelp!.GetComponent<UiRect>()!.Size);
        // Two presses settle the differing row. The help moves to the name row, whose texts match,
        // so the frames turn green.
        fresh.Press(4);
        fresh.Press(4);
        Assert.Equal(new Color(0, 1, 0, 1), fresh.Docs.leftHelp!.GetComponent<Image>()!.color);
        Assert.Equal(fresh.Docs.leftName!.Transform.Position, fresh.Docs.leftHelp.Transform.Position);
    }

    [Fact]
    public void The_help_shows_after_four_idle_seconds_pulses_and_a_press_hides_it_again()
    {
        var rig = new DocsRig();
        rig.Generate();
        var hand = rig.Docs.HelpHand!;
        rig.Press(0);
        Assert.False(hand.ActiveSelf);

        // 3.9 s stays under the four-second wait, and the next 0.3 s brings it to 4.2 s, past it.
        rig.Host.Step(3.9);
        Assert.False(hand.ActiveSelf);
        rig.Host.Step(0.3);
        Assert.True(hand.ActiveSelf);
        Assert.True(rig.Docs.leftHelp!.ActiveSelf && rig.Docs.rightHelp!.ActiveSelf);
        // A little later the pulse has the hand below full size.
        rig.Host.Step(0.3);
        Assert.InRange(hand.Transform.LocalScale.Y, 0.8f, 0.99f);

        rig.Press(1);
        Assert.False(hand.ActiveSelf);
        // The wait starts again at the press: 3.5 s is too short, and one more second makes 4.5 s.
        rig.Host.Step(3.5);
        Assert.False(hand.ActiveSelf);
        rig.Host.Step(1);
        Assert.True(hand.ActiveSelf);
    }

    [Fact]
    public void New_documents_turn_the_help_to_their_first_row_to_check_hidden_until_the_player_is_idle_again()
    {
        var rig = new DocsRig();
        rig.Generate();
        var docs = rig.Docs;
        var hand = docs.HelpHand!;
        // Brings the help up at the VIN row first, so that the new documents have both a visible
        // hand and an old position to replace.
        rig.Press(3);
        rig.Host.Step(4.2);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(rig.Buttons[4].Transform.Position, hand.Transform.Position);

        docs.wrongChance = 1f;
        docs.GenerateDocuments(false);
        // One frame lets the panel bring its help up to date before the checks.
        rig.Host.Frame();

        Assert.False(hand.ActiveSelf);
        Assert.False(docs.leftHelp!.ActiveSelf || docs.rightHelp!.ActiveSelf);
        // every row is open again, so the help's order starts over at the number row, in the new documents' colour
        Assert.Equal(rig.Buttons[3].Transform.Position, hand.Transform.Position);
        Assert.Equal(docs.leftNumber!.Transform.Position, docs.leftHelp.Transform.Position);
        // The expected colour is worked out from the texts actually generated: green for equal,
        // red for different.
        bool equal = docs.leftNumber.text == docs.rightNumber!.text;
        Assert.Equal(equal ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1), docs.leftHelp.GetComponent<Image>()!.color);
        // Generating restarted the idle wait, so the hand is still hidden after 3.5 s and back
        // after 4.2 s.
        rig.Host.Step(3.5);
        Assert.False(hand.ActiveSelf);
        rig.Host.Step(0.7);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(rig.Buttons[3].Transform.Position, hand.Transform.Position);
    }

    [Fact]
    public void Completing_the_panel_turns_the_help_off_and_ignores_further_presses()
    {
        var rig = new DocsRig();
        rig.Generate(differing: 2);
        rig.MarkAllCorrectly(differing: 2);
        Assert.True(rig.Docs.CheckOK);
        Assert.False(rig.Docs.showHelp);
        // Row 0 does not lock by itself, so without the completed panel this press would turn its
        // mark to wrong.
        rig.Press(0);
        Assert.Equal("RRWRR", rig.Marks);

        // Longer than the four idle seconds that would otherwise bring the hand back.
        rig.Host.Step(5);
        Assert.False(rig.Docs.HelpHand!.ActiveSelf);
    }

    [Fact]
    public void Reset_doc_pos_puts_both_cards_back_where_the_number_card_started()
    {
        var rig = new DocsRig();
        // The number card is both moved and turned, so position and rotation each have something
        // to restore. The VIN card never started at the expected place, which shows that the
        // number card's start serves for both.
        rig.Docs.Number!.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        rig.Docs.VIN!.Transform.Position = new Vector3(9, 9, 9);
        rig.Docs.ResetDocPos();
        Assert.Equal(new Vector3(300, 900, 0), rig.Docs.Number.Transform.Position);
        Assert.Equal(new Vector3(300, 900, 0), rig.Docs.VIN.Transform.Position);
        Assert.Equal(Quaternion.Identity, rig.Docs.Number.Transform.Rotation);
    }
}

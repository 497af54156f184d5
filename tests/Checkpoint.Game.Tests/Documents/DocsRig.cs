/*
 * Assembles a DocumentsCheck with all the objects it refers to and runs it in a headless host, so
 * that tests can drive it without a scene file. The constructor wires everything and plays one
 * frame; a test then calls Generate or Docs.GenerateDocuments, presses rows, and reads Marks and
 * Flags back. Rows are numbered 0 to 4 as name, date, car, number and VIN, and the arrays, Press
 * and MarkOf all rely on that order.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Documents;

/// <summary>A documents panel built in code: five rows of texts, row buttons with their marks, the three mark models, help frames and hand.</summary>
internal sealed class DocsRig
{
    /// <summary>
    /// In row order; tests compare these names to tell which row the help hand points at.
    /// </summary>
    public static readonly string[] ButtonNames = ["CheckNameButton", "CheckDateButton", "CheckCarButton", "CheckNumberButton", "CheckVINButton"];

    public DocsRig(float wrongChance = 0f, int seed = 1)
    {
        Host = new HeadlessHost(seed);
        var root = new SceneObject("Docs");
        root.AddComponent<Canvas>();
        Docs = new DocumentsCheck { wrongChance = wrongChance };
        // Row r has its left text at 2r and its right text at 2r + 1: the number row, 3, uses 6
        // and 7.
        var texts = new Text[10];
        for (int row = 0; row < 5; row++)
        {
            texts[row * 2] = AddText(root, $"L{row}", new Vector2(200, 1500 - row * 150));
            texts[row * 2 + 1] = AddText(root, $"R{row}", new Vector2(700, 1500 - row * 150));
            var button = root.CreateChild(ButtonNames[row]);
            // Each row has its own height, 1500 down to 900, so a position identifies one button.
            button.Transform.Position = new Vector3(950, 1500 - row * 150, 0);
            button.AddComponent<Button>();
            // The mark must stay the button's first child, because MarkOf looks it up by index 0.
            button.CreateChild("Mark").AddComponent<Image>();
            Buttons[row] = button;
        }
        (Docs.leftName, Docs.rightName, Docs.leftDate, Docs.rightDate, Docs.leftCar, Docs.rightCar) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
        (Docs.leftNumber, Docs.rightNumber, Docs.leftVIN, Docs.rightVIN) = (texts[6], texts[7], texts[8], texts[9]);
        (Docs.checkNameButton, Docs.checkDateButton, Docs.checkCarButton, Docs.checkNumberButton, Docs.checkVINButton) = (Buttons[0], Buttons[1], Buttons[2], Buttons[3], Buttons[4]);
        Docs.checkName = MarkOf(0);
        Docs.checkDate = MarkOf(1);
        Docs.checkCar = MarkOf(2);
        Docs.checkNumber = MarkOf(3);
        Docs.checkVIN = MarkOf(4);
        // The sprite names are the ones Marks turns into letters, and the three colours differ so
        // that a test can check the colour of a mark too.
        Docs.checkRight = Model(root, "right", new Color(0, 1, 0, 1));
        Docs.checkQuestion = Model(root, "question", new Color(1, 1, 1, 1));
        Docs.checkWrong = Model(root, "wrong", new Color(1, 0, 0, 1));
        Docs.leftHelp = Frame(root, "LeftHelp");
        Docs.rightHelp = Frame(root, "RightHelp");
        Docs.HelpHand = root.CreateChild("Hand");
        Docs.Number = root.CreateChild("Number");
        // A known starting place, apart from the VIN card's, for the test that resets both cards.
        Docs.Number.Transform.Position = new Vector3(300, 900, 0);
        Docs.VIN = root.CreateChild("VIN");
        // The panel joins the root only after its fields are set, and the frame below runs its
        // start-up before a test touches it.
        root.AddComponent(Docs);
        Host.Engine.Add(root);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public DocumentsCheck Docs { get; }

    public SceneObject[] Buttons { get; } = new SceneObject[5];

    public Image MarkOf(int row) => Buttons[row].Transform.GetChild(0).Object.GetComponent<Image>()!;

    /// <summary>The marks as letters: Q question, R right, W wrong.</summary>
    public string Marks => string.Concat(Enumerable.Range(0, 5).Select(i => MarkOf(i).sprite switch { "right" => 'R', "wrong" => 'W', "question" => 'Q', _ => '?' }));

    public bool[] Flags => [Docs.checkNameOK, Docs.checkDateOK, Docs.checkCarOK, Docs.checkNumberOK, Docs.checkVINOK];

    /// <summary>
    /// Calls the click handler directly, so no pointer input or hit testing is involved.
    /// </summary>
    public void Press(int row) => Docs.OnCheckButtonClick(Buttons[row].Transform);

    /// <summary>Generates matching documents, then makes the rows in <paramref name="differing"/> differ.</summary>
    public void Generate(params int[] differing)
    {
        // Rows match only while wrongChance is 0, the default here. The right texts are
        // overwritten afterwards, so the panel has to compare the texts as they now stand.
        Docs.GenerateDocuments(false);
        var rights = new[] { Docs.rightName, Docs.rightDate, Docs.rightCar, Docs.rightNumber, Docs.rightVIN };
        foreach (var row in differing) rights[row]!.text = "different";
    }

    /// <summary>Presses every row so that it is marked correctly.</summary>
    public void MarkAllCorrectly(params int[] differing)
    {
        // One press marks a row right and a second marks it wrong, so a differing row needs two.
        // Pass the same rows as to Generate, or the marks will not fit the texts.
        for (int row = 0; row < 5; row++)
        {
            Press(row);
            if (differing.Contains(row)) Press(row);
        }
    }

    private static Text AddText(SceneObject root, string name, Vector2 at)
    {
        var o = root.CreateChild(name);
        var r = o.AddComponent<UiRect>();
        // With both anchors at one point the size is sizeDelta itself, 200 by 60, from which tests
        // work out the size of the help frames.
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.anchoredPosition = at;
        r.sizeDelta = new Vector2(200, 60);
        return o.AddComponent<Text>();
    }

    private static Image Model(SceneObject root, string sprite, Color color)
    {
        var image = root.CreateChild("Model " + sprite).AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    /// <summary>
    /// The frame needs both components: tests read its size from the UiRect and its colour from the
    /// Image.
    /// </summary>
    private static SceneObject Frame(SceneObject root, string name)
    {
        var o = root.CreateChild(name);
        o.AddComponent<UiRect>();
        o.AddComponent<Image>();
        return o;
    }
}

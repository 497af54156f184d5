using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Documents;

/// <summary>
/// The documents panel: a pair of papers, each listing name, date, car, number and VIN. For every line the player
/// says whether the two papers agree; the panel is done when all five answers are right. When the player waits
/// four seconds, a hand shows the next line to answer and its two values get a green (agree) or red frame.
/// </summary>
[SceneAlias("DocumentsScr")]
public sealed class DocumentsCheck : Component
{
    private const float IdleSeconds = 4f;

    /// <summary>How likely a car's papers hold a row that does not match.</summary>
    public float wrongChance;
    /// <summary>The passport's name row.</summary>
    public Text? leftName;
    /// <summary>The registration's name row.</summary>
    public Text? rightName;
    /// <summary>The passport's date row.</summary>
    public Text? leftDate;
    /// <summary>The registration's date row.</summary>
    public Text? rightDate;
    /// <summary>The passport's car row.</summary>
    public Text? leftCar;
    /// <summary>The registration's car row.</summary>
    public Text? rightCar;
    /// <summary>The passport's plate number row.</summary>
    public Text? leftNumber;
    /// <summary>The registration's plate number row.</summary>
    public Text? rightNumber;
    /// <summary>The passport's VIN row.</summary>
    public Text? leftVIN;
    /// <summary>The registration's VIN row.</summary>
    public Text? rightVIN;
    /// <summary>The name row's tick.</summary>
    public Image? checkName;
    /// <summary>The date row's tick.</summary>
    public Image? checkDate;
    /// <summary>The car row's tick.</summary>
    public Image? checkCar;
    /// <summary>The plate number row's tick.</summary>
    public Image? checkNumber;
    /// <summary>The VIN row's tick.</summary>
    public Image? checkVIN;
    /// <summary>The picture of a row that matches.</summary>
    public Image? checkRight;
    /// <summary>The picture of a row not compared yet.</summary>
    public Image? checkQuestion;
    /// <summary>The picture of a row that does not match.</summary>
    public Image? checkWrong;
    /// <summary>The button that compares the name rows.</summary>
    public SceneObject? checkNameButton;
    /// <summary>The button that compares the date rows.</summary>
    public SceneObject? checkDateButton;
    /// <summary>The button that compares the car rows.</summary>
    public SceneObject? checkCarButton;
    /// <summary>The button that compares the plate number rows.</summary>
    public SceneObject? checkNumberButton;
    /// <summary>The button that compares the VIN rows.</summary>
    public SceneObject? checkVINButton;
    /// <summary>The help hand's spot on the passport.</summary>
    public SceneObject? leftHelp;
    /// <summary>The help hand's spot on the registration.</summary>
    public SceneObject? rightHelp;
    /// <summary>The registration card.</summary>
    public SceneObject? VehicleCard;
    /// <summary>The VIN on the car that the registration is compared with.</summary>
    public SceneObject? VIN;
    /// <summary>The plate number on the car.</summary>
    public SceneObject? Number;

    /// <summary>The hand that points at the next row to compare.</summary>
    public SceneObject? HelpHand { get; set; }

    /// <summary>The papers of the current car are drawn.</summary>
    public bool Generated { get; set; }

    /// <summary>The name rows were compared.</summary>
    public bool checkNameOK;
    /// <summary>The date rows were compared.</summary>
    public bool checkDateOK;
    /// <summary>The car rows were compared.</summary>
    public bool checkCarOK;
    /// <summary>The help hand is on.</summary>
    public bool showHelp;
    /// <summary>Where the papers lie before they are moved.</summary>
    public Vector3 StartDocPos;
    /// <summary>The help hand's routine while it runs.</summary>
    public TimedSequence? helpCor;

    /// <summary>Every row was compared.</summary>
    public bool CheckOK { get; set; }

    /// <summary>The papers match in every row.</summary>
    public bool DocOK { get; private set; }

    /// <summary>The plate number rows were compared.</summary>
    public bool checkNumberOK { get; private set; }

    /// <summary>The VIN rows were compared.</summary>
    public bool checkVINOK { get; private set; }

    /// <summary>The player acted: the help hand's delay starts again.</summary>
    public bool ResetLastTime { get; set; }

    /// <summary>The papers on the panel now; null before the first.</summary>
    public CarPapers? Papers { get; private set; }

    private enum Row
    {
        Name,
        Date,
        Car,
        Number,
        VIN,
    }

    private static readonly Row[] GenerationOrder = [Row.Name, Row.Date, Row.Car, Row.Number, Row.VIN];
    private static readonly Row[] HelpOrder = [Row.Number, Row.VIN, Row.Name, Row.Date, Row.Car];

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        checkNumberOK = false;
        checkNameOK = false;
        checkDateOK = false;
        checkCarOK = false;
        showHelp = false;
        Generated = false;
        CheckOK = true;
        DocOK = true;
        if (Number != null)
        {
            // a card on a canvas gets its world position from the layout; lay it out first
            _ = Number.GetComponent<UiRect>()?.ScreenRect;
            StartDocPos = Number.Transform.Position;
        }
        leftHelp?.SetActive(false);
        rightHelp?.SetActive(false);
    }

    /// <summary>Fresh papers for no car in particular, drawn from the papers' own stream.</summary>
    public void GenerateDocuments(bool setCheck) => ShowPapers(CarPapers.Draw(PaperDraws.Of(Engine).Random, wrongChance, ""), setCheck);

    /// <summary>
    /// Lays <paramref name="papers"/> on the panel: the passport on the left, the registration on the right, every
    /// row unmarked; <paramref name="setCheck"/> shows each row's truth on its mark at once.
    /// </summary>
    public void ShowPapers(CarPapers papers, bool setCheck = false)
    {
        Papers = papers;
        foreach (var row in GenerationOrder) SetOK(row, false);
        CheckOK = false;
        DocOK = papers.InOrder;
        leftHelp?.SetActive(false);
        rightHelp?.SetActive(false);
        foreach (var row in GenerationOrder)
        {
            var (left, right) = TextsOf(row);
            var paperRow = (PaperRow)(int)row;
            if (left != null) left.text = papers.Passport(paperRow);
            if (right != null) right.text = papers.Registration(paperRow);
            bool same = papers.Passport(paperRow) == papers.Registration(paperRow);
            CopyMark(MarkOf(row), !setCheck ? checkQuestion : same ? checkRight : checkWrong);
        }
        Generated = true;
        // help already under way would point at the old documents' row in the old colour: aim it at the new
        // documents instead, hidden until the player is idle again
        if (showHelp)
        {
            ResetLastTime = true;
            ShowHelp();
        }
    }

    /// <summary>A row's compare button: ticks the row with whether its two sides match.</summary>
    public void OnCheckButtonClick(Transform button)
    {
        if (button == null || CheckOK) return;
        GameSounds.Play(this, Sfx.Click);
        string name = button.Object.Name;
        if (name == "CheckNumberButton" && checkNumberOK) return;
        if (name == "CheckVINButton" && checkVINOK) return;

        var mark = button.ChildCount > 0 ? button.GetChild(0).Object.GetComponent<Image>() : null;
        bool showsQuestionOrWrong = mark != null && (SameSprite(mark, checkQuestion) || SameSprite(mark, checkWrong));
        bool newIsRight = showsQuestionOrWrong;
        CopyMark(mark, newIsRight ? checkRight : checkWrong);

        Row? row = name switch
        {
            "CheckNameButton" => Row.Name,
            "CheckDateButton" => Row.Date,
            "CheckCarButton" => Row.Car,
            "CheckNumberButton" => Row.Number,
            "CheckVINButton" => Row.VIN,
            _ => null,
        };
        if (row is { } r)
        {
            var (left, right) = TextsOf(r);
            SetOK(r, newIsRight == (left?.text == right?.text));
        }
        if (GenerationOrder.All(IsOK)) CheckOK = true;
        ResetLastTime = true;
        ShowHelp();
    }

    /// <summary>Starts the help hand over the next row to compare.</summary>
    public void ShowHelp()
    {
        Row? target = null;
        foreach (var row in HelpOrder)
        {
            if (IsOK(row)) continue;
            target = row;
            break;
        }
        if (target is not { } t)
        {
            showHelp = false;
            return;
        }
        var (left, right) = TextsOf(t);
        bool equal = left?.text == right?.text;
        var hand = HelpHand;
        if (hand == null) Engine.Log.Warning("DocumentsCheck on '" + Object.Path + "': no HelpHand is set, the help shows only its frames");
        var button = ButtonOf(t);
        if (hand != null && button != null) MoveTo(hand, button.Transform.Position);
        PlaceFrame(leftHelp, left, 1.5f, equal);
        PlaceFrame(rightHelp, right, 1.8f, equal);
        hand?.SetActive(false);
        leftHelp?.SetActive(false);
        rightHelp?.SetActive(false);
        showHelp = true;
        if (helpCor != null) StopSequence(helpCor);
        helpCor = StartSequence(HelpHandCoroutine());
    }

    /// <summary>Puts the papers back where they lay.</summary>
    public void ResetDocPos()
    {
        foreach (var card in new[] { Number, VIN })
        {
            if (card == null) continue;
            card.Transform.SetPositionAndRotation(StartDocPos, Quaternion.Identity);
        }
    }

    private IEnumerator HelpHandCoroutine()
    {
        double lastTime = Clock.Time;
        var tick = Wait.Seconds(0.1f);
        var idle = Wait.Seconds(0.5f);
        while (true)
        {
            var hand = HelpHand;
            if (hand == null || hand.IsDestroyed)
            {
                yield return idle;
                continue;
            }
            if (ResetLastTime)
            {
                lastTime = Clock.Time;
                ResetLastTime = false;
            }
            if (showHelp && Clock.Time - lastTime > IdleSeconds)
            {
                if (!Engine.Tweens.IsTweening(hand.Transform))
                {
                    foreach (var o in new[] { hand, leftHelp, rightHelp })
                    {
                        if (o == null) continue;
                        o.SetActive(true);
                        float to = o.Transform.LocalScale.Y == 1f ? 0.8f : 1f;
                        Engine.Tweens.Scale(o.Transform, new Vector3(to, to, to), 0.5f);
                    }
                }
            }
            else
            {
                hand.SetActive(false);
                leftHelp?.SetActive(false);
                rightHelp?.SetActive(false);
            }
            yield return tick;
        }
    }

    private static void PlaceFrame(SceneObject? frame, Text? over, float sizeFactor, bool equal)
    {
        if (frame == null || over == null) return;
        MoveTo(frame, over.Transform.Position);
        var size = over.GetComponent<UiRect>()?.Size;
        var rect = frame.GetComponent<UiRect>();
        if (rect != null && size is { } s) rect.SetSize(s * sizeFactor);
        var image = frame.GetComponent<Image>();
        if (image != null) image.color = equal ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>Places an object at a world position; a UI object is laid out first, so the layout keeps the move.</summary>
    private static void MoveTo(SceneObject o, Vector3 position)
    {
        _ = o.GetComponent<UiRect>()?.ScreenRect;
        o.Transform.Position = position;
    }

    private static bool SameSprite(Image mark, Image? model) => model != null && mark.sprite == model.sprite;

    private static void CopyMark(Image? mark, Image? model)
    {
        if (mark == null || model == null) return;
        mark.sprite = model.sprite;
        mark.color = model.color;
    }

    private (Text? Left, Text? Right) TextsOf(Row row) => row switch
    {
        Row.Name => (leftName, rightName),
        Row.Date => (leftDate, rightDate),
        Row.Car => (leftCar, rightCar),
        Row.Number => (leftNumber, rightNumber),
        _ => (leftVIN, rightVIN),
    };

    private Image? MarkOf(Row row) => row switch
    {
        Row.Name => checkName,
        Row.Date => checkDate,
        Row.Car => checkCar,
        Row.Number => checkNumber,
        _ => checkVIN,
    };

    private SceneObject? ButtonOf(Row row) => row switch
    {
        Row.Name => checkNameButton,
        Row.Date => checkDateButton,
        Row.Car => checkCarButton,
        Row.Number => checkNumberButton,
        _ => checkVINButton,
    };

    private bool IsOK(Row row) => row switch
    {
        Row.Name => checkNameOK,
        Row.Date => checkDateOK,
        Row.Car => checkCarOK,
        Row.Number => checkNumberOK,
        _ => checkVINOK,
    };

    private void SetOK(Row row, bool ok)
    {
        switch (row)
        {
            case Row.Name: checkNameOK = ok; break;
            case Row.Date: checkDateOK = ok; break;
            case Row.Car: checkCarOK = ok; break;
            case Row.Number: checkNumberOK = ok; break;
            default: checkVINOK = ok; break;
        }
    }
}

using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Sandbox;

/// <summary>A caption that a button switches between a Latin and a Cyrillic text, with a little pop each time.</summary>
public sealed class SandboxCaption : Component
{
    public Text? text;
    public string latin = "Hello, checkpoint!";
    public string cyrillic = "Двойной бонус";

    protected override void OnStart()
    {
        if (text != null) text.text = latin;
    }

    public void Toggle()
    {
        if (text == null) return;
        text.text = text.text == latin ? cyrillic : latin;
        var t = text.Transform;
        Engine.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        Engine.Tweens.Sequence()
            .Append(Engine.Tweens.Scale(t, new Vector3(1.25f), 0.12f).SetEase(Ease.OutQuad))
            .Append(Engine.Tweens.Scale(t, Vector3.One, 0.2f).SetEase(Ease.OutBack));
        Engine.Log.Info($"sandbox: caption '{text.text}'");
    }
}

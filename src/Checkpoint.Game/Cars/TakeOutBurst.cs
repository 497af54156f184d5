using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The answer to a good drop: a short burst of sparks where the item was and a pop of the dropped copy. Both are
/// only for the eye; the counting is the press handler's, at the moment of the drop, as without them. A spent
/// burst goes back to its pool and plays again at a later drop.
/// </summary>
public sealed class TakeOutBurst : Component
{
    private const float PopScale = 1.3f;
    private const float PopUp = 0.1f;
    private const float PopDown = 0.15f;

    private ParticleEffect? effect;
    private DragCopyPool? pool;

    /// <summary>Sparks at <paramref name="at"/> (below <paramref name="owner"/>, so they go with the car) and a pop of <paramref name="copy"/>.</summary>
    public static void Play(Engine engine, DragCopyPool pool, Transform owner, Vector3 at, Transform copy)
    {
        pool.Burst(owner, at);
        var scale = copy.LocalScale;
        engine.Tweens.Sequence()
            .Append(engine.Tweens.Scale(copy, scale * PopScale, PopUp))
            .Append(engine.Tweens.Scale(copy, scale, PopDown));
    }

    internal static TakeOutBurst Make(DragCopyPool pool, Transform owner, Vector3 at)
    {
        var burst = new SceneObject("TakeOutBurst");
        burst.Transform.SetParent(owner, false);
        burst.Transform.Position = at;
        burst.AddComponent(new ParticleEffect
        {
            startColor = new Color(1f, 0.86f, 0.3f, 1f),
            rate = 600f,
            duration = 0.05f,
            loop = false,
            lifetime = 0.5f,
            speed = 1.6f,
            size = 0.09f,
            endSize = 0.03f,
            spread = 180f,
            gravity = 2f,
            maxParticles = 40,
            playOnStart = true,
        });
        var b = burst.AddComponent<TakeOutBurst>();
        b.pool = pool;
        return b;
    }

    /// <summary>Plays again from the start, sparks and all, as a new burst at this spot would.</summary>
    internal void Replay() => effect?.Restart();

    /// <inheritdoc/>
    protected override void OnCreate() => effect = GetComponent<ParticleEffect>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // the sparks are spent: nothing is left to draw
        if (effect != null && effect.IsAlive) return;
        if (pool != null) pool.GiveBack(this);
        else Destroy(Object);
    }
}

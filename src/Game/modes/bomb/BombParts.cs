using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;

namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// The bomb a character carries, as the character template holds it: the bomb and its look on the networked
/// body (its remote calls run there), the model over the head, the blast and its sound.
/// </summary>
public static class BombParts
{
    /// <summary>Where the bomb model hangs; the character template places it.</summary>
    public const string Anchor = "BombPart";

    private static readonly Lazy<AudioClip> explodeSfx = new(() => AudioSynth.Mix("Bomb Explode",
        AudioSynth.Noise("Bomb Blast", 0.6f, 0.6f, new Envelope(0.002f, 0.25f, 0.3f, 0.3f)),
        AudioSynth.Tone("Bomb Boom", 110, 0.5f, Waveform.Sine, 0.7f, endFrequency: 35)));

    public static AudioClip ExplodeSfx => explodeSfx.Value;

    /// <summary>Adds the bomb to a character built from its template; a bomb stomp on it gets its bomb.</summary>
    public static void Attach(GameObject character) => Attach<HopBomb>(character);

    /// <summary>The same with a bomb of a variant kind.</summary>
    public static void Attach<TBomb>(GameObject character)
        where TBomb : HopBomb, new()
    {
        var anchor = FindChild(character.Transform, Anchor) ?? character.Transform;
        var model = new GameObject("BombModel");
        model.Transform.SetParent(anchor, false);
        var sprite = model.AddComponent<SpriteRenderer>();
        var frames = BombArt.BombFrames();
        sprite.Sprite = frames[0];
        sprite.SortingOrder = 14;
        var animator = model.AddComponent<Animator>();
        animator.Controller = TempoController(frames);
        model.SetActive(false);

        var ui = character.AddComponent<HopBombUI>();
        ui._characterTransform = character.Transform;
        ui._bombModel = model;
        ui._bombAnimator = animator;
        ui._bombExplosion = Blast;
        ui._death = () => CharacterTemplates.DeathEffect();
        var bomb = character.AddComponent<TBomb>();
        bomb._explodeSfx = ExplodeSfx;
        bomb._hopBombUI = ui;
        var stomp = character.GetComponent<BombStomp>();
        if (stomp is not null) stomp._hopBomb = bomb;
    }

    /// <summary>The spark flickers faster as the tempo rises.</summary>
    private static AnimatorController TempoController(Sprite[] frames)
    {
        var c = new AnimatorController("Bomb Tempo").AddBool("normal").AddBool("medium").AddBool("fast");
        c.AddState("Normal", AnimationClip.FromSprites("Bomb Normal", 3, true, frames));
        c.AddState("Medium", AnimationClip.FromSprites("Bomb Medium", 7, true, frames));
        c.AddState("Fast", AnimationClip.FromSprites("Bomb Fast", 14, true, frames));
        c.DefaultState = c.GetState("Normal");
        c.AddAnyStateTransition("Normal").When("normal");
        c.AddAnyStateTransition("Medium").When("medium");
        c.AddAnyStateTransition("Fast").When("fast");
        return c;
    }

    private static GameObject Blast()
    {
        var go = new GameObject("Bomb Explosion");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = BombArt.Blast;
        sprite.SortingOrder = 16;
        var life = go.AddComponent<EffectLifetime>();
        life.Lifetime = 0.5f;
        life.Drift = Vector2.Zero;
        life.Grow = 1.5f;
        return go;
    }

    internal static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        return null;
    }
}

/*
 * Assembles the playable characters and their small effect objects. Register stores a build
 * callback for each catalogue entry under Folder plus the character's name, and RegisterNetwork
 * has the network client instantiate the templates at those same paths, so both must agree on the
 * key. Build works from the body and controller to the model, status and marker children, and then
 * adds the abilities and health that refer to them. SetCostume changes the looks of a finished
 * character. The effect factories return objects whose EffectLifetime ends them.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Match.Props;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// The character templates "Player Prefabs/" + name, one per character of the catalogue: the networked body
/// with its controller, abilities, one stomp variant, counters, statuses, shield, model and markers.
/// </summary>
public static class CharacterTemplates
{
    public const string Folder = "Player Prefabs/";

    /// <summary>Health of every character: three plain stomps knock it out, as three fill a shield.</summary>
    public const int StartingHealth = 30;

    /// <summary>The size of the body box; its bottom edge is the object's position.</summary>
    public static readonly Vector2 BodySize = new(0.8f, 1f);

    /// <summary>Each character's stomp, so the roster plays differently.</summary>
    public static Type StompFor(string shape) => shape switch
    {
        "tall" => typeof(Piercing),
        "spiky" => typeof(ForceStomp),
        "pear" => typeof(DoubleDamage),
        "wide" => typeof(ShieldedStomp),
        "drop" => typeof(SlowStomp),
        "square" => typeof(ResetStomp),
        _ => typeof(BaseStomp),
    };

    /// <summary>The characters registered last, in catalogue order (the development scenes show them).</summary>
    public static IReadOnlyList<CosmeticsContent.CharacterEntry> Roster { get; private set; } = Array.Empty<CosmeticsContent.CharacterEntry>();

    public static void Register(TemplateCatalogue templates, CosmeticsContent cosmetics)
    {
        // ToArray gives Roster its own list, so entries added to the catalogue later do not appear
        // in it until Register runs again.
        Roster = cosmetics.characters.ToArray();
        foreach (var character in cosmetics.characters)
        {
            var entry = character;
            templates.Register(Folder + entry.charName, go => Build(go, entry));
        }
    }

    /// <summary>Lets the network client create the characters from the same templates.</summary>
    public static void RegisterNetwork(NetworkClient client, EngineRuntime runtime, CosmeticsContent cosmetics)
    {
        foreach (var entry in cosmetics.characters)
        {
            string path = Folder + entry.charName;
            // The template is looked up when the client creates a character, not here, so Register
            // must have run by then; the "!" only silences the compiler and does not guard against
            // a missing template.
            client.Prefabs.Register(path, () => Objects.Instantiate(runtime.Templates.Get(path)!));
        }
    }

    /// <summary>Dresses the character in one of its costumes; an unknown id changes nothing.</summary>
    public static bool SetCostume(GameObject character, CosmeticsContent.CharacterEntry entry, string costumeId)
    {
        // The first costume with the id wins. False means either that the entry has no such
        // costume or that the character has no animator, and in both cases the looks stay as they
        // were.
        foreach (var costume in entry.costumes)
        {
            if (costume.costumeId != costumeId) continue;
            var animator = character.GetComponent<CharacterRemake>()?.CharacterAnimator;
            if (animator is null) return false;
            var set = CharacterAnimations.ForCostume(entry.shape, Hex(costume.body), Hex(costume.accent), costume.accessory, costume.costumeId);
            animator.Controller = set;
            // The standing picture is set directly as well, so the renderer does not keep the old
            // costume's sprite until the animator supplies a new one.
            if (animator.GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = CharacterAnimations.StandingSprite(set);
            return true;
        }
        return false;
    }

    /// <summary>Builds the character; <paramref name="stompType"/> replaces its own stomp (the modes carry theirs).</summary>
    public static void Build(GameObject go, CosmeticsContent.CharacterEntry entry, Type? stompType = null)
    {
        // Called ahead of the first KitLayers value used below; keep it first.
        KitLayers.Define();
        go.Tag = "Player";
        go.Layer = KitLayers.Player;
        go.AddComponent<NetworkView>();
        go.AddComponent<NetworkTransform>();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = BodySize;
        // The offset is half the height: a box 1 high centred at 0.5 spans 0 to 1, which puts the
        // feet at the object's position.
        box.Offset = new Vector2(0, BodySize.Y / 2);
        // Kinematic, so forces do not push the body and its movement is left to the controller.
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var controller = go.AddComponent<VTPlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        controller.MovingPlatformMask = LayerMask.FromLayer(KitLayers.MovingPlatforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        controller.MovingOneWayPlatformMask = LayerMask.FromLayer(KitLayers.MovingOneWayPlatforms);

        // The first costume in the list is the default. An entry without costumes falls back to
        // its own body and accent colours, no accessory, and its name as the costume id.
        var defaultCostume = entry.costumes.Count > 0 ? entry.costumes[0] : null;
        var costume = CharacterAnimations.ForCostume(entry.shape, Hex(defaultCostume?.body ?? entry.body), Hex(defaultCostume?.accent ?? entry.accent),
            defaultCostume?.accessory ?? "none", defaultCostume?.costumeId ?? entry.charName);

        // The model is the first child and its first child holds the sprite: the knock-out hides exactly that.
        var model = Child(go, "Model", Vector3.Zero);
        var spriteObject = Child(model, "Sprite", Vector3.Zero);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = CharacterAnimations.StandingSprite(costume);
        // Sorting orders stack the pieces: body 10, shield bubble 11, stars 12, arrow 13. Burst
        // uses 15 and the KO text 20, so they draw over the character.
        sprite.SortingOrder = 10;
        // The animator must share an object with the sprite renderer, because SetCostume finds the
        // renderer through the animator.
        var animator = spriteObject.AddComponent<Animator>();
        animator.Controller = costume;

        // The shield hangs under the model, so hiding the model hides it too. With its centre at
        // 0.55 and radius 0.7 it reaches from -0.15 to 1.25, around the whole body height of 0 to
        // 1. Bubble and ring both start disabled, so a new character has no shield up.
        var shieldObject = Child(model, "Shield", new Vector3(0, 0.55f, 0));
        shieldObject.Layer = KitLayers.Player;
        var bubble = shieldObject.AddComponent<SpriteRenderer>();
        bubble.Sprite = CharacterAnimations.ShieldBubble();
        bubble.SortingOrder = 11;
        bubble.Enabled = false;
        var ring = shieldObject.AddComponent<CircleCollider2D>();
        ring.Radius = 0.7f;
        ring.IsTrigger = true;
        ring.Enabled = false;
        shieldObject.AddComponent<Shield>();

        // Status is a sibling of the model, so the stars do not vanish when the model is hidden.
        // The effect components share this one object, which CharacterStatusEffect receives
        // further down.
        var status = Child(go, "Status", Vector3.Zero);
        var stars = Child(status, "Stars", ParalyzePartPosition);
        var starSprite = stars.AddComponent<SpriteRenderer>();
        var starFrames = CharacterAnimations.StarFrames();
        starSprite.Sprite = starFrames[0];
        starSprite.SortingOrder = 12;
        var starAnimator = stars.AddComponent<Animator>();
        starAnimator.Controller = StarController(starFrames);
        stars.SetActive(false);
        status.AddComponent<Paralyze>().animator = starAnimator;
        status.AddComponent<Slow>();
        status.AddComponent<RushEffect>();
        status.AddComponent<SilenceEffect>();

        var nav = Child(go, "navAgent", Vector3.Zero);
        nav.SetActive(false);
        // The marker decides at start whether it shows: only over the local player's own character.
        var pointer = Child(go, "CharacterPointer", new Vector3(0, 1.55f, 0));
        var arrowObject = Child(pointer, "Arrow", Vector3.Zero);
        var arrow = arrowObject.AddComponent<SpriteRenderer>();
        arrow.Sprite = CharacterAnimations.PointerArrow();
        arrow.SortingOrder = 13;
        arrowObject.SetActive(false);
        // The component sits on the active parent and only the arrow is inactive; on the arrow
        // itself, its start would not run while the arrow is hidden.
        pointer.AddComponent<CharacterPointer>()._model = arrowObject;
        var namePart = Child(go, "NamePart", NamePartPosition);
        var bombPart = Child(go, "BombPart", BombPartPosition);
        var chestPart = Child(go, "ChestPart", ChestPartPosition);
        var shockwavePoint = Child(go, "ShockwavePosition", Vector3.Zero);

        // The model, renderer, animator and nav object are assigned before BotRig.Attach receives
        // the character, so the rig can already find them there.
        var character = go.AddComponent<CharacterRemake>();
        character.CharacterModel = model;
        character.ModelRenderer = sprite;
        character.CharacterAnimator = animator;
        character.navAgent = nav;
        Ai.BotRig.Attach(character, nav);
        go.AddComponent<VTInputManager>();
        go.AddComponent<MovementLocks>();
        go.AddComponent<PlayerHorizontalMovement>();
        go.AddComponent<VTPlayerJump>().AbilityStartSfx = MatchSounds.Jump;
        go.AddComponent<VTCharacterPause>();
        // A given stompType takes precedence over the shape: "tall" gets Piercing by default, but
        // BaseStomp if that type is passed. The type must derive from BaseStomp, or the cast
        // throws.
        var stomp = (BaseStomp)go.AddComponent(stompType ?? StompFor(entry.shape));
        stomp.sfxFailStomp = MatchSounds.FailStomp;
        stomp.AbilityStartSfx = MatchSounds.Stomp;
        stomp.shockwaveAnimPosition = shockwavePoint.Transform;
        if (stomp is ForceStomp force) force.centerPoint = go.Transform;
        if (stomp is Piercing piercing) piercing.centerPoint = go.Transform;

        var health = go.AddComponent<CharacterHealth>();
        // Initial, maximum and current health get the same value, so the character starts full.
        health.InitialHealth = StartingHealth;
        health.MaximumHealth = StartingHealth;
        health.CurrentHealth = StartingHealth;
        health.DamageSfx = MatchSounds.Hit;
        // These are passed as methods, not as finished objects, so each call creates a fresh
        // effect.
        health.DamageEffect = HitEffect;
        health.DeathEffect = DeathEffect;
        health.textKO = KnockOutText;
        go.AddComponent<CharacterActionCounter>();
        go.AddComponent<CharacterStatusEffect>()._statusEffectObj = status;
        // A shield controller is added for ShieldedStomp and also whenever a stompType is passed,
        // whatever that type is. A "tall" character built without one gets no controller; built
        // with typeof(Piercing) it does.
        if (stomp is ShieldedStomp || stompType is not null) go.AddComponent<CharacterShieldController>();
        go.AddComponent<CharacterStats>();

        var parts = go.AddComponent<PartsPositioning>();
        parts.paralyzePart = stars.Transform;
        parts.namePart = namePart.Transform;
        parts.bombPart = bombPart.Transform;
        parts.chestPart = chestPart.Transform;
        // Adds one set of positions per costume, keyed by its id, so a new costume in the
        // catalogue is covered without changes here.
        foreach (var c in entry.costumes) parts.AddPartsPosition(PartsFor(c.costumeId));
    }

    /// <summary>
    /// Heights are measured from the feet, so with a body 1 high these parts all sit above the
    /// head. Build places the children with the same values that PartsFor reports, which keeps both
    /// in step.
    /// </summary>
    private static readonly Vector3 ParalyzePartPosition = new(0, 1.3f, 0);
    private static readonly Vector3 NamePartPosition = new(0, 1.6f, 0);
    private static readonly Vector3 BombPartPosition = new(0, 1.3f, 0);
    private static readonly Vector3 ChestPartPosition = new(0, 1.4f, 0);

    /// <summary>Every costume keeps the body's size, so each places the attached parts where the template does.</summary>
    private static CharacterPartsPosition PartsFor(string costumeId) => new()
    {
        costumeId = costumeId,
        paralyzePartPos = ParalyzePartPosition,
        namePartPos = NamePartPosition,
        bombPos = BombPartPosition,
        chestPos = ChestPartPosition,
    };

    /// <summary>
    /// Spin is the only state and the default one, so the stars play it without the Paralyze bool
    /// being set.
    /// </summary>
    private static AnimatorController StarController(Sprite[] frames)
    {
        var c = new AnimatorController("Stars").AddBool("Paralyze");
        c.AddState("Spin", AnimationClip.FromSprites("Spin", 6, true, frames));
        c.DefaultState = c.GetState("Spin");
        return c;
    }

    /// <summary>
    /// Positions are relative to the parent: the arrow at zero under a pointer at 1.55 appears 1.55
    /// above the character's feet.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>The "KO" shown where a player is knocked out.</summary>
    public static GameObject KnockOutText()
    {
        var go = new GameObject("textKO");
        var text = go.AddComponent<TextRenderer>();
        text.Text = "KO";
        text.FontSize = 0.7f;
        text.Color = Color.FromBytes(255, 70, 70);
        text.SortingOrder = 20;
        var life = go.AddComponent<EffectLifetime>();
        // Over 1.5 seconds at 0.8 units per second the text rises about 1.2 units while
        // EffectLifetime fades it out.
        life.Lifetime = 1.5f;
        life.Drift = new Vector2(0, 0.8f);
        return go;
    }

    /// <summary>The dust ring of a failed stomp, for the arena's shockwave pool.</summary>
    public static GameObject ShockwaveEffect() => Burst("Shockwave", CharacterAnimations.ShockwaveRing(), 0.45f, 1.5f);

    public static GameObject HitEffect() => Burst("Hit Effect", CharacterAnimations.HitBurst(), 0.35f, 2f);

    public static GameObject DeathEffect() => Burst("Death Effect", CharacterAnimations.DeathPuff(), 0.6f, 3f);

    /// <summary>
    /// Grow is added to the scale each second, so from scale 1 a hit ends near 1 + 2 x 0.35 = 1.7
    /// and a death puff near 1 + 3 x 0.6 = 2.8.
    /// </summary>
    private static GameObject Burst(string name, Sprite picture, float lifetime, float grow)
    {
        var go = new GameObject(name);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        sprite.SortingOrder = 15;
        var life = go.AddComponent<EffectLifetime>();
        life.Lifetime = lifetime;
        // EffectLifetime drifts upward by default, so this must be zeroed for the burst to stay in
        // place.
        life.Drift = Vector2.Zero;
        life.Grow = grow;
        return go;
    }

    /// <summary>
    /// Text that does not parse as a colour gives white instead of an error, so a bad catalogue
    /// entry still builds.
    /// </summary>
    internal static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;
}

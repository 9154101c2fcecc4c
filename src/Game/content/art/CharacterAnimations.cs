/*
 * Builds one animation state machine on first request and, for each costume id, a set of painted
 * clips that replace the machine's empty ones. ForCostume takes a faceless body layer from
 * CharacterArt and has CharacterPoses paint one frame from it per pose, so a costume's pictures
 * are all made in a single call. Effect sprites such as the stars, the shield and the bursts are
 * painted on demand and kept by name. The controller, costume sets and effect sprites live in
 * static fields under one lock, so callers share the same objects.
 */
using System.Numerics;
using Nettlerun.Engine;
using static Nettlerun.Game.Content.CharacterPoses;

namespace Nettlerun.Game.Content;

/// <summary>
/// The characters' animator: one controller shared by all, whose states (idle, run, jump, fall, stomp, bounce,
/// hit, paralysed, knocked out) follow the parameters the character and its abilities write; each costume is an
/// override set of generated clips. Made on first use and kept.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// BuildController adds a state per name, and the transitions and ForCostume's override keys
    /// repeat the same strings, so a rename has to be made in all three places.
    /// </summary>
    public static readonly string[] States = { "Idle", "Run", "Jump", "Fall", "Stomp", "Bounce", "Hit", "Paralysed", "KO" };

    /// <summary>
    /// Guards the controller and both dictionaries. Still and BuildController do not take it
    /// themselves; they rely on their callers already holding it.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Keyed by costume id alone: a second call with the same id but another shape or colour gets
    /// the set painted first.
    /// </summary>
    private static readonly Dictionary<string, AnimatorOverrideController> costumes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> stills = new(StringComparer.Ordinal);
    private static AnimatorController? controller;

    /// <summary>The shared controller; its own clips are empty, every costume overrides them.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (gate) return controller ??= BuildController();
        }
    }

    private static AnimatorController BuildController()
    {
        // Stomp and GotHit are bools because their states last until the value turns false again.
        // Damage and Bounce are triggers, and their states end by time instead.
        var c = new AnimatorController("Character")
            .AddBool("Grounded", true).AddBool("Alive", true).AddFloat("ySpeed").AddBool("Walking")
            .AddBool("Stomp").AddBool("GotHit").AddTrigger("Damage").AddTrigger("Death").AddTrigger("Bounce");
        foreach (var name in States) c.AddState(name, new AnimationClip(name));
        c.DefaultState = c.GetState("Idle");

        // The reaction states can be entered from any state, so they need no transition from each
        // movement state. Their ways out are added separately below.
        c.AddAnyStateTransition("KO").When("Death");
        c.AddAnyStateTransition("Paralysed").When("GotHit");
        c.AddAnyStateTransition("Hit").When("Damage");
        c.AddAnyStateTransition("Stomp").When("Stomp");
        c.AddAnyStateTransition("Bounce").When("Bounce");

        // Links the four movement states with one another. On the ground Walking picks Idle or
        // Run; in the air ySpeed picks Jump or Fall. Between -0.1 and 0.1 neither air condition
        // holds, so at the top of a jump, say ySpeed 0.05, the current state stays and the picture
        // does not flicker.
        foreach (var from in new[] { "Idle", "Run", "Jump", "Fall" })
        {
            if (from != "Idle") c.AddTransition(from, "Idle").When("Grounded").WhenNot("Walking");
            if (from != "Run") c.AddTransition(from, "Run").When("Grounded").When("Walking");
            if (from != "Jump") c.AddTransition(from, "Jump").WhenNot("Grounded").When("ySpeed", AnimatorConditionMode.Greater, 0.1f);
            if (from != "Fall") c.AddTransition(from, "Fall").WhenNot("Grounded").When("ySpeed", AnimatorConditionMode.Less, -0.1f);
        }
        // Goes to Fall even if the character has landed; the Grounded transitions out of Fall then
        // lead on to Idle or Run.
        c.AddTransition("Stomp", "Fall").WhenNot("Stomp");
        c.AddTransition("Paralysed", "Idle").WhenNot("GotHit");
        // Hit and Bounce leave on exit time, with no parameter to clear. Their clips do not loop:
        // 3 frames at 10 fps last 0.3 s, and 2 frames at 8 fps last 0.25 s.
        c.AddTransition("Hit", "Idle").WithExitTime(1f);
        c.AddTransition("Bounce", "Fall").WithExitTime(1f);
        // A knocked-out character stays down until Alive is true and no Death trigger is pending.
        c.AddTransition("KO", "Idle").When("Alive").WhenNot("Death");
        return c;
    }

    /// <summary>The costume's clips as an override set of the shared controller.</summary>
    public static AnimatorOverrideController ForCostume(string shape, Color body, Color accent, string accessory, string costumeId)
    {
        // Held while all 18 frames are painted, so a second thread asking for any costume, effect
        // sprite or the controller waits until this set is finished.
        lock (gate)
        {
            if (costumes.TryGetValue(costumeId, out var found)) return found;
            // Painted once and only read by the frames, so every pose starts from the same
            // undistorted body.
            var layer = CharacterArt.BodyLayer(shape, body, accent, accessory, costumeId + " body");
            var set = new AnimatorOverrideController(controller ??= BuildController(), costumeId);
            // A pose gives width scale, height scale, lean and eyes. The second idle frame is 4%
            // lower and 3% wider, which reads as breathing because scaling keeps the feet in
            // place.
            set["Idle"] = Clip(layer, shape, costumeId, "Idle", 3, true, new Pose(1f, 1f, 0, Eyes.Open), new Pose(1.03f, 0.96f, 0, Eyes.Open));
            // A positive lean tips the figure to the right: 0.1 moves a point 100 pixels above the
            // feet by 10 pixels.
            set["Run"] = Clip(layer, shape, costumeId, "Run", 10, true,
                new Pose(1f, 1f, 0.1f, Eyes.Open), new Pose(1.04f, 0.93f, 0.14f, Eyes.Open), new Pose(1f, 1.02f, 0.1f, Eyes.Open), new Pose(1.04f, 0.93f, 0.06f, Eyes.Open));
            set["Jump"] = Clip(layer, shape, costumeId, "Jump", 8, true, new Pose(0.88f, 1.1f, 0, Eyes.Open));
            set["Fall"] = Clip(layer, shape, costumeId, "Fall", 8, true, new Pose(1.05f, 0.98f, 0, Eyes.Wide));
            set["Stomp"] = Clip(layer, shape, costumeId, "Stomp", 12, true,
                new Pose(1.18f, 0.84f, 0, Eyes.Squint, SpeedLines: true), new Pose(1.22f, 0.8f, 0, Eyes.Squint, SpeedLines: true));
            set["Bounce"] = Clip(layer, shape, costumeId, "Bounce", 8, false, new Pose(0.8f, 1.2f, 0, Eyes.Wide), new Pose(0.9f, 1.1f, 0, Eyes.Open));
            // The whitening fades from 0.7 through 0.2 to none while the backward lean returns to
            // upright.
            set["Hit"] = Clip(layer, shape, costumeId, "Hit", 10, false,
                new Pose(1.1f, 0.9f, -0.08f, Eyes.Squint, Flash: 0.7f), new Pose(1.05f, 0.95f, -0.04f, Eyes.Squint, Flash: 0.2f), new Pose(1f, 1f, 0, Eyes.Squint));
            set["Paralysed"] = Clip(layer, shape, costumeId, "Paralysed", 6, true,
                new Pose(1f, 0.97f, 0.07f, Eyes.Dizzy), new Pose(1f, 0.97f, -0.07f, Eyes.Dizzy));
            set["KO"] = Clip(layer, shape, costumeId, "KO", 4, false, new Pose(1.3f, 0.5f, 0, Eyes.Cross));
            // Stored only once every clip exists, so if painting throws, the next call starts
            // afresh instead of finding a half-filled set.
            costumes[costumeId] = set;
            return set;
        }
    }

    /// <summary>The costume's standing picture, the first idle frame.</summary>
    public static Sprite StandingSprite(AnimatorOverrideController costume) => costume["Idle"]!.Frames[0];

    /// <summary>
    /// Paints one sprite per pose, in order, and names each by costume, state and index, such as
    /// "fox Run 2" for the third running frame of a costume "fox".
    /// </summary>
    private static AnimationClip Clip(Image layer, string shape, string costumeId, string state, float fps, bool loop, params CharacterPoses.Pose[] poses)
    {
        var frames = new Sprite[poses.Length];
        for (int i = 0; i < poses.Length; i++) frames[i] = CharacterPoses.Paint(layer, shape, poses[i], costumeId + " " + state + " " + i);
        return AnimationClip.FromSprites(state, fps, loop, frames);
    }

    // Small shared pictures --------------------------------------------------------

    /// <summary>Three stars circling a paralysed head, two frames.</summary>
    public static Sprite[] StarFrames()
    {
        lock (gate)
        {
            // The stars stand 120 degrees apart, so a turn of 60 degrees puts the second frame's
            // stars midway between the first's. The array is new on each call, but its sprites are
            // shared.
            var a = Still("Stars 0", () => Stars(0f));
            var b = Still("Stars 1", () => Stars(MathF.PI / 3));
            return new[] { a, b };
        }
    }

    public static Sprite ShieldBubble() { lock (gate) return Still("Shield Bubble", ShieldImage); }

    public static Sprite PointerArrow() { lock (gate) return Still("Pointer Arrow", PointerImage); }

    /// <summary>The flat dust ring of a stomp that meets the ground.</summary>
    public static Sprite ShockwaveRing() { lock (gate) return Still("Shockwave Ring", ShockwaveImage); }

    public static Sprite HitBurst() { lock (gate) return Still("Hit Burst", () => Burst(Color.FromBytes(255, 240, 200), 10)); }

    public static Sprite DeathPuff() { lock (gate) return Still("Death Puff", () => Burst(Color.FromBytes(230, 230, 240), 7)); }

    /// <summary>
    /// The name is the only key: a repeated name returns the stored sprite and never runs the paint
    /// function. Call with gate held.
    /// </summary>
    private static Sprite Still(string name, Func<Image> paint)
    {
        if (stills.TryGetValue(name, out var s)) return s;
        // Uses the characters' scale so that effects match them in size; the 150 pixel shield is
        // 1.5 units wide.
        s = new Sprite(paint(), pixelsPerUnit: CharacterArt.PixelsPerUnit, name: name);
        stills[name] = s;
        return s;
    }

    private static Image Stars(float phase)
    {
        var image = new Image(96, 40, "Stars");
        var p = new Painter(image);
        for (int i = 0; i < 3; i++)
        {
            float a = phase + i * MathF.Tau / 3;
            // A circle flattened to 34 by 10 looks like a ring seen from the side. With a star
            // radius of 9 the drawing reaches at most 43 pixels sideways and 19 up or down, which
            // fits the 96 by 40 image.
            var c = new Vector2(48 + MathF.Cos(a) * 34, 20 + MathF.Sin(a) * 10);
            Star(p, c, 9, Color.FromBytes(255, 220, 60));
        }
        return image;
    }

    private static void Star(Painter p, Vector2 c, float r, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up because y grows downwards, then steps 36
            // degrees, alternating outer and inner radius to make five points.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        p.FillPolygon(pts, color);
        p.OutlinePolygon(pts, 1.5f, Color.FromBytes(150, 100, 0));
    }

    private static Image ShieldImage()
    {
        var image = new Image(150, 150, "Shield");
        var p = new Painter(image);
        p.FillCircle(new Vector2(75, 75), 72, Color.FromBytes(120, 210, 255, 70));
        p.OutlineCircle(new Vector2(75, 75), 72, 4, Color.FromBytes(160, 230, 255, 220));
        p.FillEllipse(new Vector2(52, 44), new Vector2(18, 10), Color.White.WithAlpha(0.5f));
        return image;
    }

    private static Image PointerImage()
    {
        var image = new Image(40, 32, "Pointer");
        var p = new Painter(image);
        // The flat side is on top and the tip at y 28, so the arrow points down.
        Span<Vector2> tri = stackalloc Vector2[] { new(4, 4), new(36, 4), new(20, 28) };
        p.FillPolygon(tri, Color.FromBytes(255, 255, 255));
        p.OutlinePolygon(tri, 3, Color.FromBytes(25, 25, 35));
        return image;
    }

    private static Image ShockwaveImage()
    {
        var image = new Image(160, 48, "Shockwave");
        var p = new Painter(image);
        p.FillEllipse(new Vector2(80, 30), new Vector2(76, 16), Color.FromBytes(240, 230, 210, 150));
        p.FillEllipse(new Vector2(80, 30), new Vector2(56, 10), Color.Clear);
        for (int i = 0; i < 5; i++)
        {
            // Puffs stand at x 20, 50, 80, 110 and 140, with every second one 6 pixels higher.
            float x = 20 + i * 30;
            p.FillCircle(new Vector2(x, 18 - (i % 2) * 6), 7, Color.FromBytes(250, 245, 230, 200));
        }
        return image;
    }

    private static Image Burst(Color color, int rays)
    {
        var image = new Image(64, 64, "Burst");
        var p = new Painter(image);
        var c = new Vector2(32, 32);
        for (int i = 0; i < rays; i++)
        {
            float a = i * MathF.Tau / rays;
            // Each ray runs from 10 to 30 pixels out, just inside the 32 pixel half-width; the
            // disc painted afterwards fills the middle.
            p.Line(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 30, 5, color);
        }
        p.FillCircle(c, 9, color);
        return image;
    }

}

/*
 * Turns a built arena into a playable match by creating the match objects and connecting them.
 * Equip runs the steps in order: register character templates, add the level manager and its spawn
 * sets, add the online glue, store characters when offline, build the match canvas, and attach
 * ArenaMatchFlow, which drives the match from then on. The score strip receives row and pip
 * factories instead of prefabs, and its sprites are painted once and kept in static fields shared
 * by later arenas. The static gate lock guards those sprites.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// Gives an arena scene its match: the game state first (so the arena's pause goes through it), then the level
/// manager with the arena's spawn sets, the match data, the room glue and start countdown, the battle intro and
/// outro, the score strip and the pause screen, and the flow that starts the match.
/// </summary>
public static class ArenaMatchSetup
{
    /// <summary>
    /// Pips per player in the score strip; ArenaMatchFlow passes it on when it creates the avatars
    /// without a mode manager. Three pips take 3 * 26 + 2 * 6 = 90 of the 100 units ScoreRow gives
    /// them, so a larger number needs a wider box.
    /// </summary>
    public const int ScorePips = 3;

    private static readonly Color Ink = Color.FromBytes(25, 20, 45);
    private static readonly Color Cream = Color.FromBytes(255, 246, 220);
    private static readonly Color Gold = Color.FromBytes(255, 200, 60);
    /// <summary>
    /// Painted portraits by character name, case-sensitive. Being static, they outlive a scene and
    /// are reused by the next arena.
    /// </summary>
    private static readonly Dictionary<string, Sprite> portraits = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the portraits and the three sprites below. Painting happens inside the lock, so two
    /// threads cannot paint the same picture twice.
    /// </summary>
    private static readonly object gate = new();
    private static Sprite? pipEmpty, pipFilled, rowBack;

    /// <summary>Builds the arena with <paramref name="buildArena"/> and equips it for a match.</summary>
    public static ArenaLayout Equip(Func<ArenaLayout> buildArena)
    {
        // Read only for its effect, and before buildArena: the scene builder adds a plain
        // GameManager when none exists yet, so swapping these two lines would let that one come
        // first.
        _ = GameManagerRemake.InstanceRemake;
        var layout = buildArena();
        Equip(layout);
        return layout;
    }

    /// <summary>
    /// Equips an arena that is already built. Callers of this overload must have seen to the game
    /// state themselves, since only the other overload does that first.
    /// </summary>
    public static void Equip(ArenaLayout layout)
    {
        // Must come first: the stored characters, the score strip's avatars and their portraits
        // are all made from the roster this fills.
        EnsureCharacterTemplates();
        Ai.BotNavigation.Equip(layout);
        var match = new GameObject("Match");
        match.AddComponent<NetworkView>();
        var handler = match.AddComponent<PlayerGameplayDataHandler>();
        var level = match.AddComponent<MultiplayerLevelManagerRemake>();
        level.ReloadSceneOnGameOver = false;
        level.instantiatePoint = layout.InstantiatePoint;
        // Keys are sorted so the spawn sets are added by rising player count, whatever order the
        // dictionary yields. Key 2 becomes "2 Players".
        foreach (var players in layout.SpawnSets.Keys.OrderBy(k => k))
        {
            var set = new List<Checkpoint>();
            foreach (var kit in layout.SpawnSets[players])
            {
                // The online checkpoint is added to the object that already carries the layout's
                // checkpoint, so the position is shared, but the facing has to be copied across.
                var spawn = kit.GameObject.AddComponent<CheckpointOnline>();
                spawn.FacingDirection = kit.FacingDirection;
                set.Add(spawn);
            }
            level.SpawnPoints.Add(new MultiplayerLevelManagerRemake.SpawnPoint(players + " Players", set));
        }
        var online = new GameObject("Multiplayer Online Manager");
        var glue = online.AddComponent<MultiplayerOnlineManager>();
        glue.levelManager = level;
        glue.countdown = online.AddComponent<GameplayLoadingCountdown>();
        // Online, no local characters are made. Offline they go on the match object, because
        // ArenaMatchFlow looks for StoredCharacter on its own object.
        if (!MatchNetwork.IsOnline) StoredCharacters(match);

        var canvas = UIFactory.Canvas("Match GUI", sortingOrder: 50);
        var strip = ScoreStrip<ScoreGameplayUI>(canvas, layout);
        var intro = Intro(canvas);
        var gui = canvas.GameObject.AddComponent<MultiplayerGUIManagerRemake>();
        gui.PauseScreen = PauseScreen(canvas);

        // The flow is added last, when the parts it refers to exist. Its fields are still null
        // while the component is being enabled, so it subscribes to the intro again in Start.
        var flow = match.AddComponent<ArenaMatchFlow>();
        flow.levelManager = level;
        flow.battleIntro = intro;
        flow.scoreStrip = strip;
        flow.handler = handler;
    }

    /// <summary>
    /// Loaded on first use and kept for the process, so a run whose roster is already registered
    /// does not load the catalogue here. Lazy also keeps an exception from the loader and throws it
    /// again on later use.
    /// </summary>
    private static readonly Lazy<CosmeticsContent> packagedCosmetics = new(() => ContentCatalogue.Load().Cosmetics);

    // The arena makes characters by template path; a start straight into an arena has not registered them yet.
    private static void EnsureCharacterTemplates()
    {
        // The roster's first entry stands for the whole: if its template is registered in this
        // runtime, the rest is taken to be there too.
        var runtime = EngineRuntime.Current;
        var roster = CharacterTemplates.Roster;
        if (roster.Count == 0 || !runtime.Templates.Contains(CharacterTemplates.Folder + roster[0].charName))
            CharacterTemplates.Register(runtime.Templates, packagedCosmetics.Value);
        // The network client keeps its own prefab list, so it is checked separately. The roster is
        // read again because the registration above may just have filled it; without a client this
        // step is skipped.
        var client = NetworkClient.Of(runtime);
        roster = CharacterTemplates.Roster;
        if (client is not null && roster.Count > 0 && !client.Prefabs.Contains(CharacterTemplates.Folder + roster[0].charName))
            CharacterTemplates.RegisterNetwork(client, runtime, new CosmeticsContent { characters = roster.ToList() });
    }

    // One-device play without a character select: the roster's first four, players 1 to 4.
    private static void StoredCharacters(GameObject match)
    {
        // The holder is inactive, so characters instantiated under it stay inactive while they
        // wait as stored entries.
        var holder = new GameObject("Stored Characters");
        holder.Transform.SetParent(match.Transform, false);
        holder.SetActive(false);
        var stored = match.AddComponent<StoredCharacter>();
        var roster = CharacterTemplates.Roster;
        // Stops at whichever is smaller, the roster or the match's limit on participants, so a
        // short roster simply gives fewer players.
        for (int i = 0; i < roster.Count && i < MultiplayerLevelManagerRemake.MaxParticipants; i++)
        {
            var go = Objects.Instantiate(CharacterTemplates.Folder + roster[i].charName, Vector3.Zero, 0f, holder.Transform);
            // Covers both a template that yields no object and an object without a Character.
            // Skipping adds to neither list, so the two stay index-aligned.
            if (go?.GetComponent<Character>() is not { } character) continue;
            go.Name = roster[i].charName;
            stored.multiStoredCharacter.Add(character);
            // The number follows the roster position and not the list length: if the second entry
            // were skipped, the IDs would be Player1, Player3, Player4.
            stored.playersID.Add("Player" + (i + 1));
        }
    }

    /// <summary>
    /// Generic so that a caller can have a subclass of ScoreGameplayUI placed and wired in the same
    /// way.
    /// </summary>
    internal static T ScoreStrip<T>(Canvas canvas, ArenaLayout layout)
        where T : ScoreGameplayUI, new()
    {
        // Anchors are in canvas pixels, as the scene builder's Layout converts them. A map without
        // a "ScoreStrip" anchor gets the fixed place.
        var at = layout.HudAnchors.TryGetValue("ScoreStrip", out var anchor) ? anchor : new Vector2(640, 60);
        var root = UIFactory.Rect(canvas, "Score Strip", size: new Vector2(760, 84));
        root.Place(Vector2.Zero, at, new Vector2(760, 84));
        var row = root.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var strip = root.GameObject.AddComponent<T>();
        strip._avatarSpawnPos = root.Transform;
        strip._characterDataCollection = Avatars();
        // A method stands in for the prefab: the strip calls ScoreRow with a parent whenever it
        // needs a new row.
        strip._prefabAvatar = ScoreRow;
        return strip;
    }

    /// <summary>
    /// Takes a snapshot of the roster, one entry per character; characters registered afterwards
    /// are not in it.
    /// </summary>
    private static CharacterDataCollection Avatars()
    {
        var collection = new CharacterDataCollection();
        foreach (var entry in CharacterTemplates.Roster)
            collection._characterDatas.Add(new CharacterDataCollection.CharacterData { _characterName = entry.charName, _avatar = Portrait(entry) });
        return collection;
    }

    /// <summary>
    /// Looks up by name alone and paints on a miss, so entries that share a charName share the
    /// first picture painted.
    /// </summary>
    private static Sprite Portrait(CosmeticsContent.CharacterEntry entry)
    {
        lock (gate)
        {
            if (portraits.TryGetValue(entry.charName, out var sprite)) return sprite;
            sprite = CharacterArt.Portrait(entry.shape, CharacterTemplates.Hex(entry.body), CharacterTemplates.Hex(entry.accent), "none", Cream, "Avatar " + entry.charName);
            portraits[entry.charName] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// Builds one player's row: background, avatar and an empty box for pips. Four rows of 176 with
    /// three gaps of 12 take 740, which fits the strip's 760.
    /// </summary>
    private static ScoreAvatar ScoreRow(Transform parent)
    {
        var back = new GameObject("Score Row");
        back.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(back);
        rt.SizeDelta = new Vector2(176, 76);
        var image = back.AddComponent<UIImage>();
        image.Sprite = RowBack();
        image.RaycastTarget = false;
        var avatar = UIFactory.Image(image, "Avatar", Color.White, new Vector2(-52, 0), new Vector2(64, 64));
        avatar.RaycastTarget = false;
        var pips = UIFactory.Rect(image, "Pips", new Vector2(30, 0), new Vector2(100, 30));
        var layoutGroup = pips.GameObject.AddComponent<HorizontalLayoutGroup>();
        layoutGroup.Spacing = 6;
        layoutGroup.ChildAlignment = TextAnchor.MiddleCenter;
        var row = back.AddComponent<ScoreAvatar>();
        row._avatar = avatar;
        row._scoreSpawnPos = pips.Transform;
        // Like the row itself, a pip comes from a method and not a prefab.
        row._prefabScore = Pip;
        return row;
    }

    /// <summary>
    /// A pip is the empty sprite with a filled one on top as a hidden child. Scoring can then be
    /// shown by activating the child, with nothing repainted.
    /// </summary>
    private static GameObject Pip(Transform parent)
    {
        var pip = new GameObject("Pip");
        pip.Transform.SetParent(parent, false);
        RectTransform.Of(pip).SizeDelta = new Vector2(26, 26);
        var empty = pip.AddComponent<UIImage>();
        empty.Sprite = PipSprite(filled: false);
        empty.RaycastTarget = false;
        var filled = UIFactory.Image(empty, "Filled", Color.White, Vector2.Zero, new Vector2(26, 26));
        filled.Sprite = PipSprite(filled: true);
        filled.RaycastTarget = false;
        filled.GameObject.SetActive(false);
        return pip;
    }

    /// <summary>
    /// The component has its own object with a network view, apart from the canvas, so hiding the
    /// two animation roots leaves it active.
    /// </summary>
    private static BattleIntroAndOutro Intro(Canvas canvas)
    {
        var go = new GameObject("Battle Intro And Outro");
        go.AddComponent<NetworkView>();
        var intro = go.AddComponent<BattleIntroAndOutro>();
        var introRoot = UIFactory.Rect(canvas, "Intro", size: new Vector2(1280, 720));
        introRoot.Stretch();
        // READY? takes 0.25 to open, holds 0.9 and fades for 0.25, ending at 1.4 seconds. FIGHT!
        // waits 1.1, so it appears as the first word is about to fade, and ends at 2.4.
        Banner(introRoot, "Ready", "READY?", 0f, 0.9f, Cream);
        Banner(introRoot, "Fight", "FIGHT!", 1.1f, 0.8f, Gold);
        // Hidden from the start; the intro component receives the root and decides when to show
        // it.
        introRoot.GameObject.SetActive(false);
        var outroRoot = UIFactory.Rect(canvas, "Outro", size: new Vector2(1280, 720));
        outroRoot.Stretch();
        Banner(outroRoot, "Finish", "FINISH!", 0f, 1.6f, Gold);
        outroRoot.GameObject.SetActive(false);
        intro.introAnimation = introRoot.GameObject;
        intro.outroAnimation = outroRoot.GameObject;
        return intro;
    }

    // A word that pops in, holds and fades; the band behind it keeps it readable over any arena.
    private static void Banner(RectTransform parent, string name, string word, float delay, float hold, Color colour)
    {
        var band = UIFactory.Image(parent, name, new Color(Ink.R, Ink.G, Ink.B, 0.72f), new Vector2(0, 40), new Vector2(1280, 150));
        band.RaycastTarget = false;
        var shadow = UIFactory.Text(band, "Shadow", word, 104f, new Vector2(5, -5), new Vector2(1000, 140));
        shadow.Color = Ink;
        var text = UIFactory.Text(band, "Word", word, 104f, Vector2.Zero, new Vector2(1000, 140));
        text.Color = colour;
        var group = band.GameObject.AddComponent<CanvasGroup>();
        // Transparent from the start, because a banner with a delay is active during its wait and
        // would otherwise be visible: FIGHT! would cover READY?.
        group.Alpha = 0f;
        var tweens = band.GameObject.AddComponent<TweenSet>();
        var rt = band.RectTransform;
        // The sequence first resets alpha and height, so it can be played again after an earlier
        // run. Fade and scale run side by side, and the longer one, 0.25, decides when the hold
        // begins.
        tweens.Add("play", () => Tweening.Sequence()
            .AppendCallback(() => { group.Alpha = 0f; rt.LocalScale = new Vector2(1f, 0.2f); })
            .AppendInterval(delay)
            .Append(group.FadeTo(1f, 0.15f))
            .Join(rt.ScaleTo(1f, 0.25f))
            .AppendInterval(hold)
            .Append(group.FadeTo(0f, 0.25f)));
    }

    /// <summary>
    /// Returned hidden; the GUI manager gets it as PauseScreen. The card is a child of the shade,
    /// so one switch covers both.
    /// </summary>
    private static GameObject PauseScreen(Canvas canvas)
    {
        var shade = UIFactory.Image(canvas, "Pause Screen", new Color(Ink.R, Ink.G, Ink.B, 0.6f), size: new Vector2(1280, 720));
        shade.RectTransform.Stretch();
        var card = UIFactory.Image(shade, "Card", Color.White, Vector2.Zero, new Vector2(460, 240));
        card.Sprite = LobbyArt.Card();
        var title = UIFactory.Text(card, "Title", "PAUSED", 64f, new Vector2(0, 40), new Vector2(400, 80));
        title.Color = Ink;
        var hint = UIFactory.Text(card, "Hint", "Esc or Start to resume", 26f, new Vector2(0, -50), new Vector2(420, 40));
        hint.Color = Ink;
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>
    /// Each variant is painted on first request and then shared by all pips.
    /// </summary>
    private static Sprite PipSprite(bool filled)
    {
        lock (gate)
        {
            if (filled) return pipFilled ??= PaintPip(true);
            return pipEmpty ??= PaintPip(false);
        }
    }

    /// <summary>
    /// In a 32-pixel picture a radius of 15 leaves one pixel free at the edge, and the inner radius
    /// of 11 leaves a rim 4 wide. Only the filled pip gets the small highlight.
    /// </summary>
    private static Sprite PaintPip(bool filled)
    {
        var image = new Image(32, 32, filled ? "Pip Filled" : "Pip Empty");
        var p = new Painter(image);
        p.FillCircle(new Vector2(16, 16), 15, Ink);
        p.FillCircle(new Vector2(16, 16), 11, filled ? Gold : Color.FromBytes(90, 80, 120));
        if (filled) p.FillCircle(new Vector2(12, 12), 4, Cream);
        return new Sprite(image, name: image.Name);
    }

    private static Sprite RowBack()
    {
        lock (gate)
        {
            // Later rows and arenas reuse the one sprite.
            if (rowBack is not null) return rowBack;
            // Painted at the row's own size: a stretched small picture blurs the rounded edge.
            var image = new Image(176, 76, "Score Row");
            var p = new Painter(image);
            // The inner rectangle is inset by 4 on each side and its corner radius is 4 smaller
            // (22 to 18), which keeps the border equally wide round the corners.
            p.FillRoundedRect(new Rect(0, 0, 176, 76), 22, Ink);
            p.FillRoundedRect(new Rect(4, 4, 168, 68), 18, new Color(Cream.R, Cream.G, Cream.B, 0.94f));
            return rowBack = new Sprite(image, name: "Score Row");
        }
    }
}

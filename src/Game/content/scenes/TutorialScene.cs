/*
 * Builds the playable tutorial as one ordered list of step cards over a city arena. Build
 * registers the character and prop templates, creates one driver for each practice, then adds the
 * steps; each step's start and end events tell its driver what to spawn, show, score or remove.
 * TutorialManager receives the finished list and moves through it, by a key press, a touched zone,
 * a stomp or the practice itself. The drivers share one dim layer, and each practice despawns its
 * characters before the next one spawns its own. The templates must be registered before any
 * driver or the letter box is built, since both look them up by name.
 */
using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tutorial;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Tutorial": the moves (run, jump, stomp) and three short practices against Rivod (pass the bomb, spell a
/// name from a box and a steal, take a chest's trophy), each step a card the keyboard or a gamepad answers.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";
    public const string PlayerCharacter = "Zeraziz";
    public const string EnemyCharacter = "Rivod";
    public const string DimLayer = "Tutorial Dim";
    private const string Folder = "Tutorial Prefabs/";
    /// <summary>
    /// The trophy count given to the tutorial's chest characters, in place of whatever their stomp
    /// component holds by itself.
    /// </summary>
    private const int TrophySeconds = 5;
    private const string PressHint = "Press Enter, Space or A to go on";
    private static readonly Vector2 CardAt = new(0, -250);
    private static readonly Color Ink = MenuArt.Ink;

    public static void Build(Scene scene)
    {
        DesktopControls.UseSingleKeyboardPlayer();
        // The dim layer sorts at 100 and the highlight mask at 101, so the dark sheet covers the
        // arena while anything moved to the mask layer stays bright above it.
        SortingLayers.Define(DimLayer, 100);
        SortingLayers.Define(TutorialHighlightManager.MaskLayer, 101);
        var layout = ArenaSceneBuilder.Build(LevelLoader.LoadPackaged("city"));
        var spawns = layout.SpawnSetFor(2);
        // Both characters need a point of their own, so a set with fewer than two counts as
        // missing. The fallback puts them at x -4 and 4 on the same height.
        var playerAt = spawns is { Count: > 1 } ? spawns[0].Transform.Position : new Vector3(-4, -4, 0);
        var enemyAt = spawns is { Count: > 1 } ? spawns[1].Transform.Position : new Vector3(4, -4, 0);
        RegisterTemplates();

        var root = new GameObject("Tutorial");
        var tutorial = root.AddComponent<TutorialManager>();
        var highlights = root.AddComponent<TutorialHighlightManager>();
        var dim = Dim();
        var bomb = Driver<TutorialBombModeManager>(root, "Bomb", playerAt, enemyAt, dim);
        var steal = Driver<TutorialStealModeManager>(root, "Steal", playerAt, enemyAt, dim);
        var chest = Driver<TutorialChestModeManager>(root, "Chest", playerAt, enemyAt, dim);

        // The first letter position of the layout is used; without one the box goes halfway
        // between the two characters, which for the fallback spawns is (0, -4).
        var boxAt = layout.LetterTilePositions.Count > 0 ? layout.LetterTilePositions[0].Position : (playerAt + enemyAt) / 2;
        var boxSpawner = LetterTemplates.BuildLetterBox<TutorialLetterTile, TutorialWordTileSpawner>(EngineRuntime.Current, new[] { boxAt }, 0, 0, EngineRuntime.Current.Templates.Get(Folder + "Letter"));
        // Midway between the spawns and 2 above the player's, so with the fallback points the
        // chest stands at (0, -2).
        chest._chestSpawner = ChestSpawner(new Vector3((playerAt.X + enemyAt.X) / 2, playerAt.Y + 2f, 0));

        var canvas = UIFactory.Canvas("Tutorial Canvas", sortingOrder: 5);
        var steps = new List<TutorialGameModeSegment>();
        bomb._scoreUI = Scores<TutorialBombScoreGameplayUI>(canvas, layout);
        chest._scoreUI = Scores<TutorialChestScoreGameplayUI>(canvas, layout);
        // Adds a step to the list in the order of the calls, which is the order of play. With
        // press set, the step both shows the key hint and closes on a press. Without it a press
        // does nothing to end the step, so something else must: a zone, a coroutine or the
        // practice's own events. The player cannot move in a step unless move is set.
        TutorialGameModeSegment Step(string title, string body, TutorialGameModeManager driver, bool press = false, bool move = false, bool score = false)
        {
            var step = Card(canvas, title, body, press ? PressHint : null, CardAt);
            step._closeOnTouch = press;
            step._enablePlayerMovement = move;
            step._showUIComponent = score;
            step._gameModeManager = driver;
            step._tutorialManager = tutorial;
            step._highlightManager = highlights;
            steps.Add(step);
            return step;
        }

        // This player stays through the movement lessons and the bomb practice, until the GREAT!
        // step despawns it.
        Step("WELCOME TO NETTLERUN!", "Let's learn the moves, then try three modes against Rivod.", bomb, press: true)
            ._onSegmentStart.AddListener(bomb.SpawnPlayer);
        // The post stands 1 short of the enemy's spawn point, where no enemy has been spawned yet.
        // With the fallback points that is x 3, y -3.4.
        Shows(Step("RUN", "Run right to the glowing post: D or the right arrow (left stick on a gamepad).", bomb, move: true),
            Zone("Run Zone", new Vector3(enemyAt.X - 1f, playerAt.Y + 0.6f, 0), new Vector2(1f, 2f), tutorial));
        // The box is 1 high and centred 3.6 above the spawn height, so its lower edge is 3.1 up:
        // out of reach when walking, and the step needs a real jump.
        Shows(Step("JUMP", "Jump into the glowing box above you: Space, W or the up arrow (A on a gamepad).", bomb, move: true),
            Zone("Jump Zone", new Vector3(enemyAt.X - 1f, playerAt.Y + 3.6f, 0), new Vector2(2.4f, 1f), tutorial));
        // Ends on the stomp itself: Space is also the jump, so a press must not end it.
        Step("STOMP", "Jump, then in the air press S or the down arrow (X on a gamepad) to stomp down hard. Stomp on heads to win!", bomb, move: true)
            ._onSegmentStart.AddListener(() => tutorial.StartCoroutine(EndOnStomp(bomb, tutorial)));

        var pass = Step("BOMB!", "You carry the bomb! Stomp on Rivod to pass it before it blows.", bomb, move: true, score: true);
        pass._highlightPlayer = true;
        pass._highlightEnemy = true;
        // Rivod first appears here, and the bomb comes last, once both characters exist to carry
        // it.
        pass._onSegmentStart.AddListener(() => { bomb.InitPlayerScore(); bomb.SpawnEnemy(); bomb.SpawnBomb(); });
        var kaboom = Step("KABOOM", "Now Rivod has it. Keep away and watch the bomb go off!", bomb, move: true, score: true);
        // The count is started with this step and not with the spawn, so it belongs to the part
        // where the player keeps away from Rivod.
        kaboom._onSegmentStart.AddListener(bomb.StartCountdown);
        kaboom._onSegmentEnd.AddListener(() => bomb.UpdatePlayerScore(1));
        var bombDone = Step("GREAT!", "Whoever holds the bomb when it blows is out, and everyone else scores.", bomb, press: true, score: true);
        bombDone._onSegmentEnd.AddListener(bomb.DespawnCharacters);
        // The next practice's steps answer to another driver, which does not know this one's score.
        bombDone._onSegmentEnd.AddListener(() => bomb.ToggleUI(false));

        var box = Step("LETTERS", "Spell your name to win. Stomp the box on the ledge to break it open.", steal, move: true);
        // The bomb characters are gone by now, so the steal driver spawns its own pair, built from
        // templates with the steal stomp and letters.
        box._onSegmentStart.AddListener(() => { steal.SpawnPlayer(); steal.SpawnEnemy(); steal.SpawnBox(); });
        // Picking up is switched on only for this step, after the box has been dealt with.
        Step("GRAB IT", "Walk into the letter to take it.", steal, move: true)
            ._onSegmentStart.AddListener(() => steal.ToggleLetterPickUp(true));
        var rob = Step("STEAL", "Rivod holds a letter of yours. Stomp Rivod to steal it!", steal, move: true);
        rob._highlightEnemy = true;
        rob._onSegmentEnd.AddListener(steal.DespawnCharacters);
        rob._onSegmentEnd.AddListener(() =>
        {
            // Spawning is stopped before the tiles are cleared; in the other order a tile could
            // come back after the clearing and stay in the chest practice.
            boxSpawner.canSpawn = false;
            boxSpawner.DeactivateAllTile();
        });

        var open = Step("TROPHY", "Stomp the chest to break it open.", chest, move: true, score: true);
        // The strip is set up first, then the characters, then the chest, which has been inactive
        // since ChestSpawner built it.
        open._onSegmentStart.AddListener(() => { chest.InitPlayerScore(); chest.SpawnPlayer(); chest.SpawnEnemy(); chest.SpawnChest(); });
        Step("TAKE IT", "Walk into the trophy to take it.", chest, move: true, score: true)
            ._onSegmentStart.AddListener(chest.EnableGrailPickUp);
        var hold = Step("HOLD ON", "Hold the trophy until its count runs out to score.", chest, move: true, score: true);
        hold._onSegmentStart.AddListener(chest.StartCountdown);
        // The point is given as the step ends, because the step ends when the trophy has been held
        // for its full count.
        hold._onSegmentEnd.AddListener(() => chest.UpdatePlayerScore(1));
        var grab = Step("TAKE IT BACK", "Rivod has a trophy now. Stomp Rivod to take it!", chest, move: true, score: true);
        grab._highlightEnemy = true;
        grab._onSegmentStart.AddListener(chest.InitEnemyGrail);
        grab._onSegmentEnd.AddListener(chest.DespawnCharacters);

        // The bomb driver only fills the step's driver slot here. Its characters are already
        // despawned, and the step needs just a key press.
        Step("WELL DONE!", "Now play your first match from the menu. Have fun out there!", bomb, press: true);

        // Handed over only after the listeners are attached, so the manager gets a complete
        // sequence.
        tutorial._segmentList.AddRange(steps);
        var exit = root.AddComponent<TutorialSceneTransition>();
        exit._doTransition = LoadingScreenScene.BuildFade(canvas);
    }

    /// <summary>
    /// Ends the STOMP step when the player stomps. It looks the stomp component up once, at the
    /// start of the step, so it relies on the player spawned by the first step. The IsAlive test
    /// comes first: if the component is destroyed while waiting, the wait ends without reading its
    /// state.
    /// </summary>
    private static IEnumerator EndOnStomp(TutorialGameModeManager driver, TutorialManager tutorial)
    {
        var stomp = driver.Player?.GetComponent<BaseStomp>();
        if (stomp is null) yield break;
        yield return new WaitUntil(() => !stomp.IsAlive() || stomp.stomping);
        // A moment to see the landing.
        tutorial.ContinueTutorial(1f);
    }

    /// <summary>A practice's score strip, along the bottom: the step cards take the top.</summary>
    private static T Scores<T>(Canvas canvas, ArenaLayout layout)
        where T : ScoreGameplayUI, new()
    {
        var strip = ArenaMatchSetup.ScoreStrip<T>(canvas, layout);
        // Overrides the place ArenaMatchSetup gave the strip. Anchor y 1 is the lower edge and y
        // grows downwards, so -12 lifts the strip 12 above the bottom.
        RectTransform.Of(strip.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(760, 84));
        strip.GameObject.SetActive(false);
        return strip;
    }

    /// <summary>
    /// Files one template per practice and character, under keys such as "Tutorial
    /// Prefabs/Bomb/Rivod". Driver puts the same key together again, so a change to the pattern has
    /// to be made in both.
    /// </summary>
    private static void RegisterTemplates()
    {
        var templates = EngineRuntime.Current.Templates;
        var roster = CharacterTemplates.Roster;
        foreach (var name in new[] { PlayerCharacter, EnemyCharacter })
        {
            // A name missing from the roster falls back to the first character, but is still
            // registered under the name asked for, so Driver's lookup keeps working. An empty
            // roster registers no characters.
            var entry = roster.FirstOrDefault(c => c.charName == name) ?? (roster.Count > 0 ? roster[0] : null);
            if (entry is null) continue;
            // The same character is built three times, with a different stomp type each time; that
            // type and the parts attached after it are what set the practices apart. The extras go
            // on after Build, because they belong on a finished character.
            templates.Register(Folder + "Bomb/" + name, go =>
            {
                CharacterTemplates.Build(go, entry, typeof(TutorialBombStomp));
                BombParts.Attach<TutorialHopBomb>(go);
            });
            templates.Register(Folder + "Steal/" + name, go =>
            {
                CharacterTemplates.Build(go, entry, typeof(TutorialStealStomp));
                LetterTemplates.EquipName(go, "CHAMP");
            });
            templates.Register(Folder + "Chest/" + name, go =>
            {
                CharacterTemplates.Build(go, entry, typeof(TutorialChestStomp));
                ChestParts.Attach(go);
                if (go.GetComponent<TutorialChestStomp>() is { } stomp) stomp.trophyDuration = TrophySeconds;
            });
        }
        templates.Register(Folder + "Letter", LetterTemplates.BuildPickup<TutorialLetterController>);
        // Unlike the others, this key uses the chest's own trophy folder instead of the
        // tutorial's, with the tutorial controller on the trophy.
        templates.Register(Chest.TrophyFolder + ChestProps.TrophyName, ChestProps.BuildTrophy<TutorialTrophyController>);
    }

    /// <summary>
    /// The practice name serves twice: for the name of the object and as the middle part of the
    /// template key. It must therefore be exactly "Bomb", "Steal" or "Chest", as registered.
    /// </summary>
    private static T Driver<T>(GameObject root, string practice, Vector3 playerAt, Vector3 enemyAt, GameObject dim)
        where T : TutorialGameModeManager, new()
    {
        var driver = new GameObject(practice + " Practice").AddComponent<T>();
        driver.Transform.SetParent(root.Transform, false);
        var templates = EngineRuntime.Current.Templates;
        driver.playerTemplate = templates.Get(Folder + practice + "/" + PlayerCharacter);
        driver.enemyTemplate = templates.Get(Folder + practice + "/" + EnemyCharacter);
        driver._playerSpawnPoint = playerAt;
        driver._enemySpawnPoint = enemyAt;
        // The three drivers hold the same dim object, so one that leaves it on darkens the next
        // practice too.
        driver._dimCanvas = dim;
        return driver;
    }

    private static TutorialChestSpawner ChestSpawner(Vector3 at)
    {
        var root = new GameObject("Chest Props").Transform;
        var point = new GameObject("Chest Position").Transform;
        point.SetParent(root, false);
        point.Position = at;
        var holder = new GameObject("Chest Spawner");
        holder.Transform.SetParent(root, false);
        // Off while the chest and its position are filled in, so the spawner does not wake up
        // without them.
        holder.SetActive(false);
        var spawner = holder.AddComponent<TutorialChestSpawner>();
        var chest = ChestProps.BuildChest<TutorialChest>(root);
        // Both fields point at the same chest; set them together or the spawner would work with
        // two different ones.
        spawner.chest = chest;
        spawner._tutorialChest = chest;
        spawner.chestPositions.Add(point);
        holder.SetActive(true);
        // The chest itself stays hidden until the practice asks for it, while its spawner is
        // active and ready.
        chest.GameObject.SetActive(false);
        return spawner;
    }

    /// <summary>The dark layer behind highlighted characters: above the arena, below the highlight layer.</summary>
    private static GameObject Dim()
    {
        var dim = new GameObject("Tutorial Dim");
        var shape = dim.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Rectangle;
        shape.Size = new Vector2(200, 200);
        shape.Color = Color.Black.WithAlpha(0.55f);
        shape.SortingLayerName = DimLayer;
        dim.SetActive(false);
        return dim;
    }

    /// <summary>The object is there only while the step runs.</summary>
    private static void Shows(TutorialGameModeSegment step, GameObject thing)
    {
        step._onSegmentStart.AddListener(() => thing.SetActive(true));
        step._onSegmentEnd.AddListener(() => thing.SetActive(false));
    }

    /// <summary>
    /// Makes a target the player has to touch. The trigger component is given the manager, so a
    /// touch can move the tutorial on; the zone starts inactive, and Shows turns it on only for its
    /// own step.
    /// </summary>
    private static GameObject Zone(string name, Vector3 at, Vector2 size, TutorialManager tutorial)
    {
        var zone = new GameObject(name) { Layer = KitLayers.Hazards };
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = size;
        // A trigger reports contact without blocking, so the player can run or jump straight
        // through it.
        box.IsTrigger = true;
        var glow = zone.AddComponent<ShapeRenderer>();
        glow.Shape = ShapeKind.Rectangle;
        // The glow has the same size as the collider, so what the player sees is exactly the area
        // that counts.
        glow.Size = size;
        glow.Color = MenuArt.Gold.WithAlpha(0.35f);
        glow.SortingOrder = 5;
        zone.AddComponent<TutorialTrigger>()._tutorialManager = tutorial;
        zone.SetActive(false);
        return zone;
    }

    /// <summary>A step's card: its title, what to do, and how it ends when a press or its own button ends it.</summary>
    internal static TutorialGameModeSegment Card(Canvas canvas, string title, string body, string? hint, Vector2 at, string? continueLabel = null)
    {
        // The card ignores the pointer, so clicks pass through it; only the optional button below
        // takes them. The object is named after the title, so two cards with one title share a
        // name.
        var card = UIFactory.Image(canvas, title + " Card", MenuArt.Cream, at, new Vector2(980, 170));
        card.Sprite = MenuArt.Panel();
        card.RaycastTarget = false;
        var band = UIFactory.Text(card, "Title", title, 38f, new Vector2(0, -46), new Vector2(940, 48));
        band.Color = MenuArt.BombColour;
        var text = UIFactory.Text(card, "Body", body, 25f, new Vector2(0, 8), new Vector2(920, 64));
        text.Color = Ink;
        text.Wrap = true;
        // The hint and the button are independent and both optional. A card given neither says
        // nothing about how it ends, and its step must be ended from elsewhere.
        if (hint is not null) UIFactory.Text(card, "Hint", hint, 20f, new Vector2(0, 58), new Vector2(900, 30)).Color = Ink.WithAlpha(0.6f);
        if (continueLabel is not null)
        {
            var button = MainMenuScene.Pill(card, "Continue Button", continueLabel, new Vector2(360, 52), new Vector2(170, 50), MenuArt.BombColour, Color.White);
            button.GameObject.AddComponent<TutorialButtonContinueSegment>().btn = button;
        }
        var step = card.GameObject.AddComponent<TutorialGameModeSegment>();
        // Inactive until its step runs. Code that looks for something inside a new card must
        // include inactive children, as the menu leg does to find its button.
        card.GameObject.SetActive(false);
        return step;
    }
}

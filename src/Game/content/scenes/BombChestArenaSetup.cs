using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// The bomb and chest arenas' modes: the characters are built with the selected mode's stomp and its parts,
/// the arena gets the mode's rules (and, for the chest, the spawner and the trophy template), and the battle
/// intro's end starts the mode. Every client builds the same objects in the same order, so the views match.
/// </summary>
public static class BombChestArenaSetup
{
    public const float RoundCurtainDelay = 2f;
    public const float MatchCurtainDelay = 3f;

    public static ArenaLayout AddBombMode(ArenaLayout layout)
    {
        ModeCharacterTemplates();
        var go = new GameObject("Bomb Mode Manager");
        go.SetActive(false);
        go.AddComponent<NetworkView>();
        var manager = go.AddComponent<BombModeManager>();
        go.AddComponent<ModeIntroRelay>().bomb = manager;
        go.SetActive(true);
        return layout;
    }

    public static ArenaLayout AddChestMode(ArenaLayout layout)
    {
        ModeCharacterTemplates();
        var runtime = EngineRuntime.Current;
        ChestProps.RegisterTrophy(runtime, NetworkClient.Of(runtime));
        var props = new GameObject("Chest Props");
        var spawner = ChestProps.BuildSpawner(props.Transform, layout.ChestPositions);
        var go = new GameObject("Chest Mode Manager");
        go.SetActive(false);
        go.AddComponent<NetworkView>();
        var manager = go.AddComponent<ChestModeManager>();
        manager.chestSpawner = spawner;
        go.AddComponent<ModeIntroRelay>().chest = manager;
        go.SetActive(true);
        return layout;
    }

    /// <summary>
    /// The character templates, built at each instantiation for the mode then selected: the bomb mode's
    /// characters carry the bomb stomp and bomb, the chest mode's the chest stomp and trophy icon.
    /// </summary>
    private static void ModeCharacterTemplates()
    {
        var templates = EngineRuntime.Current.Templates;
        foreach (var character in CharacterTemplates.Roster)
        {
            var entry = character;
            templates.Register(CharacterTemplates.Folder + entry.charName, go => BuildForMode(go, entry));
        }
    }

    private static void BuildForMode(GameObject go, CosmeticsContent.CharacterEntry entry)
    {
        switch (GameManagerRemake.SelectedMode)
        {
            case GameMode.Modes.Bomb:
                CharacterTemplates.Build(go, entry, typeof(BombStomp));
                BombParts.Attach(go);
                break;
            case GameMode.Modes.Chest:
                CharacterTemplates.Build(go, entry, typeof(ChestStomp));
                ChestParts.Attach(go);
                break;
            default:
                CharacterTemplates.Build(go, entry);
                break;
        }
    }

    /// <summary>
    /// Starts the mode when the battle intro ends. Until the arena has its curtain, it also closes and reopens
    /// each bomb round and closes the match, on every client, on the delays the mode's display uses.
    /// </summary>
    internal sealed class ModeIntroRelay : Behaviour
    {
        public BombModeManager? bomb;
        public ChestModeManager? chest;

        private BattleIntroAndOutro? intro;
        private Action? onIntroEnded, onRoundEnded, onModeComplete;

        protected override void OnEnable()
        {
            intro ??= Objects.FindObjectOfType<BattleIntroAndOutro>();
            if (intro is not null) intro.IntroEnded += onIntroEnded ??= OnIntroEnded;
            if (bomb is not null) bomb.RoundEnded += onRoundEnded ??= OnRoundEnded;
            ModeManager.OnModeComplete += onModeComplete ??= () => { if (Runtime == EngineRuntime.Current) OnModeComplete(); };
        }

        protected override void OnDisable()
        {
            if (intro is not null) intro.IntroEnded -= onIntroEnded;
            if (bomb is not null) bomb.RoundEnded -= onRoundEnded;
            ModeManager.OnModeComplete -= onModeComplete;
        }

        private bool ModeRuns(ModeManager? mode) => mode is { Enabled: true } && mode.currentMode == GameManagerRemake.SelectedMode;

        private void OnIntroEnded()
        {
            if (ModeRuns(bomb)) bomb!.OnLevelIntroComplete();
            if (ModeRuns(chest)) chest!.OnLevelIntroComplete();
        }

        // The arena's own curtain; one that outlives scenes (the menus') does not close rounds.
        private bool HasCurtain
        {
            get
            {
                foreach (var curtain in Objects.FindObjectsOfType<Transition>())
                    if (curtain.GameObject.Scene == GameObject.Scene) return true;
                return false;
            }
        }

        private void OnRoundEnded()
        {
            if (!HasCurtain && ModeRuns(bomb)) StartCoroutine(NextRound());
        }

        private IEnumerator NextRound()
        {
            yield return new WaitForSeconds(RoundCurtainDelay);
            bomb!.OnClosingTransitionComplete();
            if (bomb.modeComplete) yield break;
            yield return new WaitForSeconds(RoundCurtainDelay);
            bomb.OnOpeningTransitionComplete();
            yield return new WaitForSeconds(intro?.delayBeforeIntro ?? 0f);
            bomb.OnLevelIntroComplete();
        }

        private void OnModeComplete()
        {
            if (!HasCurtain && (ModeRuns(bomb) || ModeRuns(chest))) StartCoroutine(CloseMatch());
        }

        private IEnumerator CloseMatch()
        {
            yield return new WaitForSeconds(MatchCurtainDelay);
            bomb?.OnClosingTransitionComplete();
            chest?.OnClosingTransitionComplete();
        }
    }
}

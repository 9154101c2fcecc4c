using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

// The object that lives for the whole run: the characters picked for the coming match and the results carried
// into the results scene. Nothing here is saved.
public partial class GameManagerRemake : GameManager
{
    private static GameManagerRemake? cached;

    // The pause button asks every frame while it is held; without this a press would open and close the pause.
    private int lastPauseRequestFrame = -2;

    /// <summary>Characters picked for a match on one device, in pick order.</summary>
    public List<Character> multiStoredCharacter = new();

    /// <summary>The player id of each entry of <see cref="multiStoredCharacter"/>, same order.</summary>
    public List<string> playersID = new();

    /// <summary>Character names the online room has fixed for the coming match.</summary>
    public List<string> storedCharName = new();

    /// <summary>Per-participant results of the last match, in record order.</summary>
    public List<PlayerGameplayData> _playersGameplayData = new();

    /// <summary>The one instance: the cached one, else one in the loaded scenes, else a new one. Never null.</summary>
    public static GameManagerRemake InstanceRemake
    {
        get
        {
            if (IsLive(cached)) return cached!;
            cached = Objects.FindObjectOfType<GameManagerRemake>(includeInactive: true);
            if (cached is not null) return cached;
            var created = new GameObject(nameof(GameManagerRemake)).AddComponent<GameManagerRemake>();
            cached ??= created;
            return cached;
        }
    }

    // An instance of another engine (tests run several) or a destroyed one counts as absent.
    private static bool IsLive(GameManagerRemake? instance)
        => instance.IsAlive() && !instance.GameObject.IsDestroyed && instance.Runtime == EngineRuntime.Current;

    protected override void Awake()
    {
        if (!IsLive(cached))
        {
            cached = this;
            Objects.DontDestroyOnLoad(GameObject);
            Enabled = true;
        }
        else if (!ReferenceEquals(cached, this))
        {
            Objects.Destroy(GameObject);
        }
        base.Awake();
        PointsOfEntry = new List<PointOfEntry>();
    }

    public override void StoreSelectedCharacter(Character selectedCharacter) => multiStoredCharacter.Add(selectedCharacter);

    public virtual void StorePlayerID(string playerID) => playersID.Add(playerID);

    public virtual void RemoveSelectedCharacter(Character character) => multiStoredCharacter.Remove(character);

    public virtual void RemovePlayerID(string playerID) => playersID.Remove(playerID);

    public void ResetStoredAndIdCharacter()
    {
        multiStoredCharacter.Clear();
        playersID.Clear();
    }

    public void SetConnectionMode(GameMode.Connection conn, GameMode.Modes mode)
    {
        SelectedMode = mode;
        SelectedConnection = conn;
    }

    public void ClearCharName() => storedCharName.Clear();

    public virtual void AddPlayerGamplayData(PlayerGameplayData data) => _playersGameplayData.Add(data);

    /// <summary>The results list itself, not a copy.</summary>
    public virtual List<PlayerGameplayData> GetPlayerGameplayData() => _playersGameplayData;

    public virtual void ClearPlayerGameplayData() => _playersGameplayData.Clear();

    /// <summary>
    /// Pause requests open the pause menu only outside the battle intro; resumes go to the kit; other events are ignored.
    /// </summary>
    public override void OnMMEvent(EngineEvent engineEvent)
    {
        switch (engineEvent.EventType)
        {
            case EngineEventTypes.Pause:
                if (IsSamePress()) break;
                if (!BattleIntroAndOutro.Instance.Intro) Pause(PauseMethods.PauseMenu);
                break;
            case EngineEventTypes.UnPause:
                base.OnMMEvent(engineEvent);
                break;
        }
    }

    private bool IsSamePress()
    {
        int frame = Runtime.Time.FrameCount;
        bool same = frame - lastPauseRequestFrame <= 1;
        lastPauseRequestFrame = frame;
        return same;
    }
}

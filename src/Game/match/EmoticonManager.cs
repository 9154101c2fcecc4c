/*
 * Awake settles the owned keys and starts the sprite cache; when the cache reports completion, a
 * flag makes the next Update hand those keys to the scene's EmoticonPool. A chosen button comes
 * back through SendEmoticonOnline, which sends the picture and then starts a coroutine that sends
 * the show call, waits and sends the hide call. On arrival, each call finds its bubble in the
 * dictionary filled by AddEmoticonPlayersList.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// Sends the local player's emotes through the room and shows every player's emote in the bubble registered for
/// that player. A member sends only for itself: the bubble calls are dropped when the stamped sender is not the
/// actor they name.
/// </summary>
public sealed class EmoticonManager : NetworkBehaviour
{
    public float _emoticonActiveTime = 3f;

    private bool _isRunning;
    private bool _buildPending;
    private Coroutine? _showRoutine;
    private Dictionary<int, Emoticon> _emoticonPlayers = new();
    private List<string> _defaultOwnedEmotListTemp = new();
    private List<string> _ownedEmoticon = new();

    public bool IsEmoticonRunning => _isRunning;

    public IReadOnlyList<string> OwnedEmoticons => _ownedEmoticon;

    protected override void Awake()
    {
        _emoticonPlayers = new Dictionary<int, Emoticon>();
        _defaultOwnedEmotListTemp = new List<string>(EmoticonStorage.Instance.GetDefaultEmoticonList());
        SetupOwnedEmoticons();
        // Subscribed before Initialize, because an already filled cache raises the event inside
        // that call.
        EmoticonSpriteProvider.OnLoadComplete += OnSpritesLoaded;
        EmoticonSpriteProvider.Initialize();
    }

    protected override void OnDisable()
    {
        EmoticonSpriteProvider.OnLoadComplete -= OnSpritesLoaded;
        base.OnDisable();
    }

    protected override void OnDestroy() => EmoticonSpriteProvider.OnLoadComplete -= OnSpritesLoaded;

    private void SetupOwnedEmoticons()
    {
        _ownedEmoticon = DataManager.GetPurchasedEmoticonList() ?? new List<string>();
        if (_ownedEmoticon.Count > 0) return;
        // A missing or empty purchase list is replaced by a copy of the defaults, which is then
        // stored and saved as purchased.
        _ownedEmoticon = new List<string>(_defaultOwnedEmotListTemp);
        DataManager.SetPurchasedEmoticonList(_ownedEmoticon);
        SaveManager.SaveData();
    }

    // The cache is run-wide and may complete during another scene's frame: the list is built in this one's.
    private void OnSpritesLoaded() => _buildPending = true;

    protected override void Update()
    {
        if (!_buildPending) return;
        // Cleared before the lookup, so a scene without a pool logs the error once per completed
        // load, not every frame.
        _buildPending = false;
        var pool = Objects.FindObjectOfType<EmoticonPool>();
        if (pool is null)
        {
            Log.Error("Please insert EmoticonPool in the scene");
            return;
        }
        pool.GenerateEmoticonBtn(_ownedEmoticon);
    }

    public void AddEmoticonPlayersList(int actorNumber, Emoticon emoticon)
    {
        // The first bubble stays registered; an actor's entry must be removed before another
        // bubble can take its place.
        if (!_emoticonPlayers.TryAdd(actorNumber, emoticon)) Log.Error($"Emoticon of player {actorNumber} is registered already.");
    }

    public void RemoveEmoticonPlayersList(int actorNumber) => _emoticonPlayers.Remove(actorNumber);

    public void SendEmoticonOnline(string key)
    {
        if (Client is not { } client || NetworkView is not { } view) return;
        int actor = client.LocalActorNumber;
        // Sent ahead of EmoticonOn, so the bubble has its new picture before it is told to open.
        view.RPC(nameof(SetSpriteEmoticon), RpcTarget.AllViaServer, actor, key);
        // The earlier wait must end here, or its EmoticonOff would cut the new emote short: with 3
        // seconds each, one sent at 0 and another at 2 would close at 3 instead of 5.
        if (_isRunning && _showRoutine is not null) StopCoroutine(_showRoutine);
        _showRoutine = StartCoroutine(ShowAndHide(view, actor));
    }

    private IEnumerator ShowAndHide(NetworkView view, int actor)
    {
        _isRunning = true;
        view.RPC(nameof(EmoticonOn), RpcTarget.AllViaServer, actor);
        yield return new WaitForSeconds(_emoticonActiveTime);
        view.RPC(nameof(EmoticonOff), RpcTarget.AllViaServer, actor);
        _isRunning = false;
        _showRoutine = null;
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void SetSpriteEmoticon(int actorNumber, string key, NetworkMessageInfo info)
    {
        if (Bubble(actorNumber, info) is not { } bubble) return;
        // An unknown key clears the picture instead of leaving the previous one. The dictionary is
        // read directly because GetEmoticonSprite throws while the cache is empty.
        bubble.SetEmotSprite(EmoticonSpriteProvider.Emots.TryGetValue(key, out var sprite) ? sprite : null);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void EmoticonOn(int actorNumber, NetworkMessageInfo info) => Bubble(actorNumber, info)?.ShowEmot();

    [NetworkRpc(RpcSender.AnyMember)]
    public void EmoticonOff(int actorNumber, NetworkMessageInfo info) => Bubble(actorNumber, info)?.HideEmot();

    private Emoticon? Bubble(int actorNumber, in NetworkMessageInfo info)
    {
        if (info.Sender is not { } sender || sender.ActorNumber != actorNumber)
        {
            Log.Warning($"Emoticon call for player {actorNumber} from player {info.Sender?.ActorNumber} dropped.");
            return null;
        }
        // A bubble destroyed while still registered counts as absent, so the call does nothing.
        return _emoticonPlayers.TryGetValue(actorNumber, out var bubble) && bubble.IsAlive() ? bubble : null;
    }
}

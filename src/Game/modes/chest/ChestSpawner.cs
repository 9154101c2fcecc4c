using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// Places the arena's one chest: the room master draws one of the positions and every client drops the chest
/// there 3 s later; once it is broken the master has every client take it away again.
/// </summary>
public class ChestSpawner : Behaviour
{
    public const float SpawnDelay = 3f;

    public Chest? chest;
    public List<Transform> chestPositions = new();
    public ParticleEmitter? spawnEffect;
    public bool canSpawn;
    public GameObject? chestObject;

    protected int _currentChestPosition = -1;
    protected int _previousPosition = -1;
    protected bool _firstSpawn;
    protected bool _chestExist;
    protected BoxCollider2D? _boxCollider2D;
    protected NetworkView? photonView;

    // The master announces a broken chest once; its own handler clears this.
    private bool deactivateAnnounced;

    /// <summary>A chest is placed, or its placement is under way.</summary>
    public bool ChestExist => _chestExist;

    /// <summary>The position of the chest placed last, or -1.</summary>
    public int CurrentChestPosition => _currentChestPosition;

    protected override void Awake()
    {
        photonView = GetComponent<NetworkView>();
        Initialization();
    }

    public virtual void Initialization()
    {
        if (chestPositions.Count == 0 || chest is null) return;
        _boxCollider2D = chest.GetComponent<BoxCollider2D>();
        chestObject ??= chest.Transform.ChildCount > 0 ? chest.Transform.GetChild(0).GameObject : null;
        HideChest();
        _firstSpawn = true;
        _chestExist = false;
    }

    protected override void Update()
    {
        if (!canSpawn) return;
        if (_firstSpawn)
        {
            _firstSpawn = false;
            SpawnChest();
            return;
        }
        CheckRandomTile();
    }

    public virtual void SpawnChest()
    {
        if (_chestExist || !canSpawn || chestPositions.Count == 0) return;
        var random = Runtime.Random;
        if (!MatchNetwork.IsOnline)
        {
            int index = random.Range(0, chestPositions.Count);
            // Never where it was last broken; bounded, and a single position has to repeat.
            for (int tries = 0; index == _previousPosition && chestPositions.Count > 1 && tries < 16; tries++)
                index = random.Range(0, chestPositions.Count);
            if (index == _previousPosition && chestPositions.Count > 1) index = (index + 1) % chestPositions.Count;
            BeginPlacement(index);
            return;
        }
        if (!MatchNetwork.IsMasterClient(photonView)) return;
        _chestExist = true;
        photonView?.RPC(nameof(RandomTileRPC), RpcTarget.AllViaServer, random.Range(0, chestPositions.Count));
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void RandomTileRPC(int randomPos)
    {
        if (randomPos < 0 || randomPos >= chestPositions.Count) return;
        BeginPlacement(randomPos);
    }

    // The drop's delay, polled after the routines run (where its routine would resume): a routine per chest
    // would allocate.
    private Deadline placementWait;
    private int placementAt;

    private void BeginPlacement(int randomPos)
    {
        _chestExist = true;
        placementAt = randomPos;
        placementWait.Start(Runtime.Time, SpawnDelay);
    }

    protected override void LateUpdate()
    {
        if (placementWait.Poll(Runtime.Time)) PlaceChest(placementAt);
    }

    // Disabling ends the wait, as it ends a behaviour's routines.
    protected override void OnDisable() => placementWait.Stop();

    private static readonly WaitForSeconds SpawnWait = new(SpawnDelay);

    /// <summary>The drop as a routine, for variants that run their own.</summary>
    public virtual IEnumerator ActivateRandomTile(int randomPos)
    {
        _chestExist = true;
        yield return SpawnWait;
        PlaceChest(randomPos);
    }

    private void PlaceChest(int randomPos)
    {
        if (chest is null) return;
        _currentChestPosition = randomPos;
        var at = chestPositions[randomPos].Position;
        if (spawnEffect is not null)
        {
            spawnEffect.Transform.Position = at;
            spawnEffect.Play();
        }
        chest.PlaceAt(at);
        if (_boxCollider2D is not null) _boxCollider2D.Enabled = true;
        chestObject?.SetActive(true);
    }

    /// <summary>Every frame: a broken chest is taken away (online the master announces it once).</summary>
    public virtual void CheckRandomTile()
    {
        if (chest is null || !chest.IsHit) return;
        _previousPosition = _currentChestPosition;
        if (!MatchNetwork.IsOnline)
        {
            DeactivateBoxRPC();
            return;
        }
        if (deactivateAnnounced || !MatchNetwork.IsMasterClient(photonView)) return;
        deactivateAnnounced = true;
        photonView?.RPC(nameof(DeactivateBoxRPC), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void DeactivateBoxRPC()
    {
        deactivateAnnounced = false;
        if (chest is not null) chest.IsHit = false;
        _chestExist = false;
        HideChest();
    }

    /// <summary>No chest anywhere.</summary>
    public void DeactivateAllTile()
    {
        _chestExist = false;
        HideChest();
    }

    private void HideChest()
    {
        if (_boxCollider2D is not null) _boxCollider2D.Enabled = false;
        chestObject?.SetActive(false);
    }
}

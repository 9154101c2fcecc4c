using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// Places the one letter box: 3 s after a draw it appears at a random position other than the one where it
/// was last hit. The room master draws and announces each position and each hit's clearing; a master that
/// takes over carries on where the last one stopped.
/// </summary>
public class WordTileSpawner : NetworkBehaviour
{
    /// <summary>Seconds from a draw until the box appears.</summary>
    public const float PlaceDelay = 3f;

    public LetterTile? letterTile;
    public List<Vector3> letterTilePositions = new();
    public ParticleEmitter? spawnEffect;
    public bool isTutorial;

    /// <summary>Set by the mode when the intro ends.</summary>
    public bool canSpawn;

    protected bool _wordTileExist;
    protected int _currentTilePosition = -1;
    protected int _previousPosition = -1;
    protected bool _firstSpawn;
    protected GameObject? _theTile;
    protected Collider2D? _boxCollider2D;
    protected NetworkView? _photonView;
    private bool placing;
    private bool deactivateSent;

    // The wait from a draw to the placing, polled here: a routine per draw would allocate.
    private Deadline placeWait;
    private int placePosition;

    /// <summary>The box is placed and shown.</summary>
    public bool wordTileExist => _wordTileExist;

    public int CurrentTilePosition => _currentTilePosition;

    protected override void Awake()
    {
        _photonView = GetComponent<NetworkView>();
        if (letterTilePositions.Count == 0 || letterTile is null) return;
        _boxCollider2D = letterTile.GetComponent<Collider2D>();
        _theTile = letterTile.Transform.ChildCount > 0 ? letterTile.Transform.GetChild(0).GameObject : null;
        DeactivateAllTile();
        _firstSpawn = true;
        _wordTileExist = false;
        Log.Info("Start Tile");
    }

    private bool IsOnline => MatchNetwork.IsOnline && _photonView is not null;

    private bool IsMaster => !IsOnline || MatchNetwork.IsMasterClient(_photonView);

    protected override void Update()
    {
        if (!canSpawn || letterTile is null || letterTilePositions.Count == 0) return;
        if (_firstSpawn)
        {
            _firstSpawn = false;
            PlaceNext();
            return;
        }
        CheckRandomTile();
    }

    /// <summary>A hit box is cleared and a new position drawn: offline here, online announced by the master.</summary>
    public virtual void CheckRandomTile()
    {
        if (letterTile is null || !letterTile.IsHit) return;
        if (_currentTilePosition >= 0) _previousPosition = _currentTilePosition;
        if (!IsOnline)
        {
            letterTile.IsHit = false;
            DeactivateAllTile();
            if (!isTutorial) PlaceNext();
            return;
        }
        if (!IsMaster || deactivateSent) return;
        deactivateSent = true;
        _photonView!.RPC(nameof(DeactivateBoxRPC), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void DeactivateBoxRPC()
    {
        deactivateSent = false;
        if (letterTile is not null) letterTile.IsHit = false;
        DeactivateAllTile();
        RandomTileOnline();
    }

    /// <summary>The box hidden and out of reach.</summary>
    public void DeactivateAllTile()
    {
        _wordTileExist = false;
        if (_boxCollider2D is not null) _boxCollider2D.Enabled = false;
        _theTile?.SetActive(false);
    }

    /// <summary>Master: draws the next position and announces it.</summary>
    public void RandomTileOnline()
    {
        if (!IsMaster || _photonView is null) return;
        _photonView.RPC(nameof(RandomTileRPC), RpcTarget.AllViaServer, DrawPosition());
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void RandomTileRPC(int randomPos)
    {
        if (randomPos < 0 || randomPos >= letterTilePositions.Count) return;
        StartPlacing(randomPos);
    }

    private void PlaceNext()
    {
        if (IsOnline)
        {
            RandomTileOnline();
            return;
        }
        StartPlacing(DrawPosition());
    }

    /// <summary>Uniform among the positions, never the last one hit (when there is another).</summary>
    protected int DrawPosition()
    {
        int count = letterTilePositions.Count;
        if (count <= 1 || _previousPosition < 0 || _previousPosition >= count) return Runtime.Random.Range(0, count);
        int drawn = Runtime.Random.Range(0, count - 1);
        return drawn >= _previousPosition ? drawn + 1 : drawn;
    }

    /// <summary>The box appears at the drawn position <see cref="PlaceDelay"/> seconds from now.</summary>
    protected virtual void StartPlacing(int randomPos)
    {
        placing = true;
        placePosition = randomPos;
        placeWait.Start(Runtime.Time, PlaceDelay);
    }

    private static readonly WaitForSeconds PlaceWait = new(PlaceDelay);

    /// <summary>The placing as a routine, for variants that run their own.</summary>
    public virtual IEnumerator ActivateRandomTile(int randomPos)
    {
        placing = true;
        yield return PlaceWait;
        PlaceTile(randomPos);
    }

    // Polled after the routines run, where a routine's wait would have ended.
    protected override void LateUpdate()
    {
        if (placeWait.Poll(Runtime.Time)) PlaceTile(placePosition);
    }

    // Disabling ends the wait, as it ends a behaviour's routines.
    protected override void OnDisable()
    {
        base.OnDisable();
        placeWait.Stop();
    }

    private void PlaceTile(int randomPos)
    {
        placing = false;
        if (letterTile is null) return;
        _currentTilePosition = randomPos;
        var position = letterTilePositions[randomPos];
        if (spawnEffect is not null)
        {
            spawnEffect.Transform.Position = position;
            spawnEffect.Play();
        }
        letterTile.Transform.Position = position;
        letterTile.GetComponent<PlatformerController>()?.SetForce(Vector2.Zero);
        if (_boxCollider2D is not null) _boxCollider2D.Enabled = true;
        _wordTileExist = true;
        _theTile?.SetActive(true);
    }

    // A master who left between clearing the box and drawing its next place leaves the draw to the new one.
    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        deactivateSent = false;
        if (!canSpawn || _firstSpawn || placing || _wordTileExist || letterTile is null || letterTile.IsHit || !IsMaster) return;
        RandomTileOnline();
    }
}

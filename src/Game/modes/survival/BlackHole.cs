using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// A black hole: once active it pulls the players who were out when it appeared, with their gravity off, for
/// its duration (game time), then gives them their gravity back and disappears. Each client pulls the
/// characters it moves (its own, and the bots on the master), so the pull holds for every player.
/// </summary>
public class BlackHole : Behaviour, IEnviromentalChallenge
{
    protected float _force = 30f;
    // Sized for an arena's players when the pool is filled, so the first pull grows neither.
    protected readonly List<GameObject> _playerList = new(LevelMap.MaxPlayers);
    protected readonly List<PlatformerController> _pulled = new(LevelMap.MaxPlayers);
    protected Rigidbody2D? _rb;
    protected float _duration = 5f;
    protected bool _canPull;
    private Deadline _countdown;

    public Vector2 pullForce;

    /// <summary>Pull strength in units per second squared.</summary>
    public float Force { get => _force; set => _force = value; }

    public float Duration => _duration;

    public bool CanPull => _canPull;

    public IReadOnlyList<GameObject> Players => _playerList;

    public void InitComponent(float duration)
    {
        _rb = GetComponent<Rigidbody2D>();
        _canPull = false;
        _duration = duration;
        FindPlayers();
    }

    public void FindPlayers() => Objects.FindGameObjectsWithTag("Player", _playerList);

    public void Activate()
    {
        _canPull = true;
        _countdown.Start(Runtime.Time, _duration);
    }

    // After the frame's updates, where a routine's wait would have resumed.
    protected override void LateUpdate()
    {
        if (!_countdown.Poll(Runtime.Time)) return;
        Release();
        // A hole from a pool goes back to it; one made on its own is removed.
        if (GetComponent<PoolableObject>() is { } poolable) poolable.Destroy();
        else Objects.Destroy(GameObject);
    }

    protected override void FixedUpdate()
    {
        if (!_canPull) return;
        for (int i = 0; i < _playerList.Count; i++) AttractPlayer(_playerList[i]);
    }

    public void AttractPlayer(GameObject player)
    {
        if (!player.IsAlive() || !PropNetwork.DecidesFor(player)) return;
        var controller = player.GetComponent<PlatformerController>();
        if (controller is null) return;
        if (!_pulled.Contains(controller))
        {
            _pulled.Add(controller);
            controller.GravityActive(false);
        }
        var d = Transform.Position - player.Transform.Position;
        var to = new Vector2(d.X, d.Y);
        var direction = to.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(to);
        controller.AddForce(direction * (_force * Time.FixedDeltaTime));
    }

    // Whatever ends the hole (its countdown, the scene, the match), the pulled fall again.
    protected override void OnDisable()
    {
        _countdown.Stop();
        Release();
    }

    private void Release()
    {
        _canPull = false;
        foreach (var c in _pulled)
            if (c.IsAlive()) c.GravityActive(true);
        _pulled.Clear();
    }
}

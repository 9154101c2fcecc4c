using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Bomb;

/// <summary>
/// The part of the bomb mode's rules the bomb objects lean on, as the mode manager will do it: the master
/// pushes the countdown and hands out a bomb to the character it names; deaths are counted as they arrive.
/// </summary>
public sealed class TestBombMode : Behaviour, IBombMode
{
    public const int SceneViewId = 901;

    private int countdown;

    public event Action? BombSpawned;

    public int Checks { get; private set; }

    public List<int> Pushed { get; } = new();

    public static TestBombMode Create(bool networked)
    {
        var go = new GameObject("Bomb Mode");
        if (networked) go.AddComponent<NetworkView>().ViewId = SceneViewId;
        return go.AddComponent<TestBombMode>();
    }

    private Action? onCheck;

    protected override void OnEnable() => BombStomp.OnCompleteCheckExplode += onCheck ??= OnCheck;

    // The event is process-wide and the test's clients share the process: count this client's own.
    private void OnCheck()
    {
        if (EngineRuntime.Current == Runtime) Checks++;
    }

    protected override void OnDisable()
    {
        if (onCheck is not null) BombStomp.OnCompleteCheckExplode -= onCheck;
    }

    public int GetCurrentCountdown() => countdown;

    public void SetCurrentCountdown(int value)
    {
        if (!MatchNetwork.IsOnline)
        {
            SetCurrentCountdownRpc(value);
            return;
        }
        var view = GetComponent<NetworkView>();
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(SetCurrentCountdownRpc), RpcTarget.AllViaServer, value);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SetCurrentCountdownRpc(int value)
    {
        countdown = value;
        Pushed.Add(value);
    }

    /// <summary>The master's hand-out, in the order the rules send it.</summary>
    public void SpawnBomb(BombStomp carrier, IEnumerable<BombStomp> everyone, int duration)
    {
        SetCurrentCountdown(duration);
        BombSpawned?.Invoke();
        carrier.StartBomb();
        foreach (var other in everyone)
            if (other != carrier) other.StopBomb();
    }
}

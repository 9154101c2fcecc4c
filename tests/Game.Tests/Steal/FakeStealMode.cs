using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tests.Steal;

/// <summary>Stands in for the steal mode's manager: runs the steal rule every frame and can announce a leave.</summary>
internal sealed class FakeStealMode : Behaviour, IStealModeManager
{
    public event Action? OnPlayerLeft;

    public Nettlerun.Platformer.LevelManager? Level { get; set; }

    public bool RunRule { get; set; } = true;

    public void RaisePlayerLeft() => OnPlayerLeft?.Invoke();

    protected override void Update()
    {
        if (RunRule && Level is not null) StealStomp.CheckPlayerCanStomp(Level.Players);
    }
}

namespace Nettlerun.Game.Modes.Survival;

/// <summary>One kind in the scheduler's pick list: how many entries it gets, and the manager bound to it at match start.</summary>
public sealed class EnvironmentChallengeRate
{
    public EnvironmentChallengeType Type;

    public int Rate;

    public EnvironmentChallengeManager? Manager;
}

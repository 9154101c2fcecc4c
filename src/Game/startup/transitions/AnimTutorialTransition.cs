namespace Nettlerun.Game.Startup;

/// <summary>The tutorial's curtain; it behaves as the mode-select one.</summary>
public sealed class AnimTutorialTransition : AnimModeSelectTransition
{
}

using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Asks the screen to flash a colour; a full-screen overlay listens.</summary>
public readonly record struct FlashEvent(Color FlashColor, float Duration, float Alpha = 1f, int FlashId = 0);

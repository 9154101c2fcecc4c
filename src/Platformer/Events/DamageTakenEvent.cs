using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Raised by a health after it took damage.</summary>
public readonly record struct DamageTakenEvent(Character? AffectedCharacter, GameObject? Instigator, float CurrentHealth, float DamageCaused, float PreviousHealth);

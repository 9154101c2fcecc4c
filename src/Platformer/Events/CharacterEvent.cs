namespace Nettlerun.Platformer;

/// <summary>Raised by abilities when a character does something others react to (jump, dash, ...).</summary>
public readonly record struct CharacterEvent(Character TargetCharacter, CharacterEventTypes EventType);

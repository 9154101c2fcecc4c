namespace Nettlerun.Platformer;

/// <summary>Game-flow requests and notices: pause and un-pause requests, deaths, respawns, game over.</summary>
public readonly record struct EngineEvent(EngineEventTypes EventType, Character? OriginCharacter = null);

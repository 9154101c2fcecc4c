namespace Nettlerun.Engine;

/// <summary>A record that a clip started, kept so headless tests can hear what would have played.</summary>
public readonly record struct PlayedSound(string ClipName, int Frame, string? SourceObject);

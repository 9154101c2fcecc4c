namespace Nettlerun.Ai.Navigation;

/// <summary>A ladder: its x and the heights of its foot and top.</summary>
public readonly record struct NavLadder(float X, float Bottom, float Top);

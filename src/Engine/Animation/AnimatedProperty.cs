namespace Nettlerun.Engine;

/// <summary>What a clip curve drives: the object's local transform or its sprite's colour.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    Rotation,
    ScaleX,
    ScaleY,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
}

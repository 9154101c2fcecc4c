namespace Nettlerun.Platformer;

/// <summary>Marks a trigger collider as a ladder that characters can climb.</summary>
public class Ladder : Nettlerun.Engine.Behaviour
{
}

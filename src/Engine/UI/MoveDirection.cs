/*
 * Names the way a navigation move goes, with None as default.
 */
namespace Nettlerun.Engine.UI;

public enum MoveDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}

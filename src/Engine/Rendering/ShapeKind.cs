/*
 * Selects the branch ShapeRenderer.Draw takes; Rectangle, being zero, is the default.
 */
namespace Nettlerun.Engine;

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Polygon,
}

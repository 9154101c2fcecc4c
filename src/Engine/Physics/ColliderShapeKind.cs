/*
 * Tells Geometry2D which test applies and which ShapeProxy size field counts.
 */
namespace Nettlerun.Engine;

internal enum ColliderShapeKind
{
    Box,
    Circle,
}

/*
 * Tells apart two kinds of shape, box and circle.
 */
namespace Nettlerun.Engine;

internal enum ShapeKind
{
    Box,
    Circle,
}

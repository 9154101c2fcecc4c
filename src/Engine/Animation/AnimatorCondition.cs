/*
 * Holds one transition condition, whose parameter name AnimatorController.Prepare resolves to an
 * index.
 */
namespace Nettlerun.Engine;

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

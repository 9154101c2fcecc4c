/*
 * Pairs a podium's id with its picture, which may be unset.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A results podium.</summary>
public sealed class Pillar
{
    public string pillarId = string.Empty;
    public Sprite? sprite;
}

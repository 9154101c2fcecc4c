/*
 * Pairs an avatar frame's id with its picture, which may be unset.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>An avatar frame.</summary>
public sealed class Frame
{
    public string itemId = string.Empty;
    public Sprite? itemSprite;
}

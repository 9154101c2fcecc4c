/*
 * Pairs an avatar id with its picture, which may be unset.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A profile picture.</summary>
public sealed class Avatar
{
    public string itemId = string.Empty;
    public Sprite? itemSprite;
}

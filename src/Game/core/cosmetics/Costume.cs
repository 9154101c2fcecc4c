using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>One costume of a character, with its wardrobe picture and the animator overrides for each place it is shown.</summary>
public sealed class Costume
{
    public string costumeId = string.Empty;
    public string costumeName = string.Empty;
    public Sprite? wardrobeCostumeImg;
    public RuntimeAnimatorController? wardrobePreviewAnim;
    public RuntimeAnimatorController? gameplayAnim;
    public RuntimeAnimatorController? rankAnim;
}

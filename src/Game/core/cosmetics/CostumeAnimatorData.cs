using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>What a costume's animations are authored from: its clips, the overrides made of them and the frames of each clip.</summary>
public sealed class CostumeAnimatorData
{
    public AnimationClip? fallClip;
    public AnimationClip? hitClip;
    public AnimationClip? idleClip;
    public AnimationClip? jumpClip;
    public AnimationClip? stompClip;
    public AnimationClip? walkClip;
    public AnimationClip? shopClip;
    public RuntimeAnimatorController? gameplayAnim;
    public RuntimeAnimatorController? rankAnim;
    public RuntimeAnimatorController? wardrobeAnim;
    public List<Sprite> fallSprites = new();
    public List<Sprite> hitSprites = new();
    public List<Sprite> idleSprites = new();
    public List<Sprite> jumpSprites = new();
    public List<Sprite> stompSprites = new();
    public List<Sprite> walkSprites = new();
}

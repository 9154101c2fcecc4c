using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>Plays one clip's frames on a sprite, for figures that only show a pose.</summary>
public sealed class GalleryFigure : Behaviour
{
    public AnimationClip? Clip;

    private float time;

    protected override void Update()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (Clip is null || renderer is null || Clip.Frames.Count == 0) return;
        time += Time.DeltaTime;
        renderer.Sprite = Clip.Frames[Clip.FrameAt(Clip.Loop ? time % MathF.Max(Clip.Length, 0.001f) : MathF.Min(time, Clip.Length))];
    }
}

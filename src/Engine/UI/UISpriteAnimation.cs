/*
 * Update turns elapsed time into a frame number and writes the sprite to the image only when that
 * number changes. A looping animation wraps both values, while a non-looping one holds its last
 * frame, stops and then fires OnFinished. Stop keeps the elapsed time, so Play with fromStart
 * false resumes where it left off.
 */
namespace Nettlerun.Engine.UI;

/// <summary>Plays frames on the UI image of its object (an animated icon or curtain), on game or real time.</summary>
public sealed class UISpriteAnimation : Behaviour
{
    private UIImage? image;
    private float elapsed;

    public IReadOnlyList<Sprite> Frames { get; set; } = Array.Empty<Sprite>();

    public float FramesPerSecond { get; set; } = 12f;

    public bool Loop { get; set; } = true;

    /// <summary>Keeps playing while the game is paused.</summary>
    public bool Unscaled { get; set; }

    public bool IsPlaying { get; private set; } = true;

    public int CurrentFrame { get; private set; }

    /// <summary>When a non-looping animation shows its last frame.</summary>
    public UIEvent OnFinished { get; } = new();

    public void Play(bool fromStart = true)
    {
        if (fromStart) { elapsed = 0f; CurrentFrame = 0; Show(); }
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    protected override void Awake() => image = GetComponent<UIImage>();

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (!IsPlaying || Frames.Count == 0 || FramesPerSecond <= 0f) return;
        elapsed += Unscaled ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime;
        int frame = (int)(elapsed * FramesPerSecond);
        if (frame >= Frames.Count)
        {
            if (Loop)
            {
                frame %= Frames.Count;
                // Wrapping the time as well keeps it small and the rhythm even. With 4 frames at
                // 12 per second, 0.35 seconds becomes about 0.017 and frame 4 becomes 0.
                elapsed %= Frames.Count / FramesPerSecond;
            }
            else
            {
                frame = Frames.Count - 1;
                IsPlaying = false;
                CurrentFrame = frame;
                Show();
                // The state is settled before listeners run, so one of them may call Play to start
                // again.
                OnFinished.Invoke();
                return;
            }
        }
        if (frame == CurrentFrame) return;
        CurrentFrame = frame;
        Show();
    }

    private void Show()
    {
        // Play may run before Awake has found the image, so it is looked up here when missing.
        image ??= GetComponent<UIImage>();
        if (image is not null && Frames.Count > 0) image.Sprite = Frames[Math.Clamp(CurrentFrame, 0, Frames.Count - 1)];
    }
}

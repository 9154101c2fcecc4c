/*
 * Moves one player's marker across the slot buttons. Each frame, Navigate reads the player's axes
 * and may change currentSelection, then Update brings the marker to that selection's position,
 * scale and size. The origin fields hold where the marker stood when a move began and stay fixed
 * until it arrives. Setting canMove to false stops both steps.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// One player's own navigation in the marker form: the player's axes move its selection between the slot
/// buttons, and the marker follows its selection.
/// </summary>
public sealed class CharacterSelectMovement : Behaviour
{
    /// <summary>
    /// Seconds between steps while a direction is held.
    /// </summary>
    public const float MoveDelay = 0.18f;

    public RectTransform? rectTransform;
    public GameObject? currentSelection;
    public float transitionSpeed = 5f;
    public float minimalTransitionDistance = 0.01f;
    public AudioClip? moveSfx;
    public string playerID = "Player1";
    public bool originIsNull = true;
    public System.Numerics.Vector3 originPosition;
    public System.Numerics.Vector3 originLocalScale;
    public System.Numerics.Vector3 originSizeDelta;

    private float nextMoveTime;

    public bool canMove { get; set; } = true;

    protected override void Awake() => rectTransform ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        if (!canMove) return;
        Navigate();
        if (currentSelection?.GetComponent<RectTransform>() is not { } target || rectTransform is null) return;
        var to = Center(target);
        var from = Center(rectTransform);
        // Arrival clears the origin, so the next move records a fresh starting point.
        if (System.Numerics.Vector2.Distance(from, to) <= minimalTransitionDistance)
        {
            originIsNull = true;
            return;
        }
        if (originIsNull)
        {
            originPosition = new(rectTransform.AnchoredPosition, 0f);
            originLocalScale = rectTransform.Transform.LocalScale;
            originSizeDelta = new(rectTransform.SizeDelta, 0f);
            originIsNull = false;
        }
        // The speed serves as a fraction of the way, not as units per second: the default 5 clamps
        // to 1, which covers the whole offset in one frame.
        float t = Math.Clamp(transitionSpeed, 0f, 1f);
        // Screen centres differ from anchored positions by the parents' offset: move by the difference.
        var offset = to - from;
        rectTransform.AnchoredPosition = new System.Numerics.Vector2(originPosition.X, originPosition.Y) + offset * t;
        rectTransform.Transform.LocalScale = System.Numerics.Vector3.Lerp(originLocalScale, target.Transform.LocalScale, t);
        rectTransform.SizeDelta = System.Numerics.Vector2.Lerp(new(originSizeDelta.X, originSizeDelta.Y), target.SizeDelta, t);
        if (moveSfx is not null) SoundManager.Instance.PlaySound(moveSfx, Transform.Position);
    }

    private void Navigate()
    {
        var input = Runtime.Input;
        float x = InputBindings.GetAxisRaw(input, playerID + "_Horizontal");
        float y = InputBindings.GetAxisRaw(input, playerID + "_Vertical");
        if (x == 0f && y == 0f)
        {
            // Releasing the axes clears the wait, so a new press acts at once however soon it
            // follows.
            nextMoveTime = 0f;
            return;
        }
        // Unscaled time keeps navigation working when the time scale is zero. A step at 10.00 s
        // allows the next at 10.18 s if the direction is still held.
        if (Runtime.Time.UnscaledTime < nextMoveTime || currentSelection?.GetComponent<Selectable>() is not { } selected) return;
        // Horizontal input takes precedence: x = 0.3 with y = 1 moves right, not up.
        var next = x > 0 ? selected.FindSelectableOnRight() : x < 0 ? selected.FindSelectableOnLeft() : y > 0 ? selected.FindSelectableOnUp() : selected.FindSelectableOnDown();
        // At an edge without a neighbour the selection stays, yet the delay still starts.
        if (next is not null) currentSelection = next.GameObject;
        nextMoveTime = (float)Runtime.Time.UnscaledTime + MoveDelay;
    }

    private static System.Numerics.Vector2 Center(RectTransform rt) => new(rt.WorldRect.X + rt.WorldRect.Width / 2f, rt.WorldRect.Y + rt.WorldRect.Height / 2f);
}

/*
 * Drives an on-screen joystick whose base jumps to the touch point and whose knob follows the
 * drag. OnEnable subscribes Initialize to the match-start event; offline it calls InitializeRpc
 * directly, and online the master client sends that call to all clients. InitializeRpc fixes the
 * neutral position and sets joystickReady, which Update needs together with permitJoystick before
 * it does any work. The pointer methods hand touches to the base class and move the two
 * RectTransforms to match, and ResetJoystick puts both back where Start found them.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The floating joystick: a touch places it, a drag (clamped to the range) gives the value, a release or
/// regained focus re-centres it. It works once the match start (or, before the tutorial is done, its own
/// start) has readied it.
/// </summary>
public class VTTouchJoystick : TouchJoystick
{
    public bool permitJoystick = true;

    /// <summary>The joystick's base and knob on the canvas.</summary>
    public RectTransform? joystick;
    public RectTransform? joystickKnob;

    public bool joystickReady;

    protected Vector2 _neutralJoystickPos;
    protected float _initialJoystickZPos;
    protected Vector2 _newJoystickKnobPos;
    protected Vector2 _newPosition;
    protected Vector2 _mousePosition;
    protected Vector2 _joystickKnobInitialPosition;
    protected Vector2 _joystickInitialPosition;
    protected bool _isOnDrag;
    protected NetworkView? _photonView;
    protected JoystickRenderMode _canvasRenderMode;
    protected float _knobZ;

    private Action? onStart;

    public bool IsOnDrag => _isOnDrag;

    public Vector2 BasePosition => joystick?.AnchoredPosition ?? _neutralJoystickPos;

    protected override void OnEnable()
    {
        base.OnEnable();
        onStart ??= Initialize;
        // The event is static, so OnDisable must remove this subscription; otherwise the event
        // would keep a disabled joystick referenced and go on calling it.
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onStart is not null) MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
    }

    protected override void Start()
    {
        _photonView = GetComponentInParent<NetworkView>();
        // Both positions are captured before a touch can move them, because ResetJoystick returns
        // to them. Without a RectTransform, the base class's own positions stand in.
        _joystickKnobInitialPosition = joystickKnob?.AnchoredPosition ?? KnobPosition;
        _joystickInitialPosition = joystick?.AnchoredPosition ?? NeutralPosition;
        if (!DataManager.GetIsDoneTutorial()) InitializeRpc();
    }

    /// <summary>The master readies every client's joystick.</summary>
    public virtual void Initialize()
    {
        if (!MatchNetwork.IsOnline)
        {
            InitializeRpc();
            return;
        }
        // The other clients return here, so the start event leads to one broadcast instead of one
        // from each client that receives it.
        if (!MatchNetwork.IsMasterClient(_photonView)) return;
        _photonView?.RPC(nameof(InitializeRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void InitializeRpc()
    {
        SetJoystickNeutralPosition();
        _neutralJoystickPos = joystick?.AnchoredPosition ?? NeutralPosition;
        SetNeutralPosition();
        // Without a camera the method ends before joystickReady is set, so Update stays idle even
        // though the neutral position has already been written.
        if (TargetCamera is null)
        {
            Log.Error("VTTouchJoystick: a target camera must be set on the joystick.");
            return;
        }
        _canvasRenderMode = RenderMode;
        InitialOpacity = CurrentOpacity;
        joystickReady = true;
    }

    protected override void Update()
    {
        if (joystickReady && permitJoystick) base.Update();
    }

    /// <summary>Shows or hides the base (a spectator sees none).</summary>
    public virtual void EnableJoystickUI(bool enable) => joystick?.GameObject.SetActive(enable);

    public virtual void SetJoystickNeutralPosition() => SetNeutralPosition(joystickKnob?.AnchoredPosition ?? KnobPosition);

    /// <summary>The knob's current position becomes the neutral one.</summary>
    public virtual void SetNeutralPosition() => SetNeutralPosition(joystickKnob?.AnchoredPosition ?? KnobPosition);

    public override void SetNeutralPosition(Vector2 position)
    {
        base.SetNeutralPosition(position);
        if (joystickKnob is not null) joystickKnob.AnchoredPosition = position;
    }

    public override void OnPointerDown(Vector2 position)
    {
        if (!permitJoystick) return;
        _mousePosition = position;
        if (joystick is not null) joystick.AnchoredPosition = position;
        base.OnPointerDown(position);
    }

    public override void OnDrag(Vector2 position)
    {
        if (!permitJoystick) return;
        _isOnDrag = true;
        base.OnDrag(position);
        // KnobPosition is read only after base.OnDrag has handled the new touch position; copying
        // it earlier would leave the visible knob one drag event behind.
        _newJoystickKnobPos = KnobPosition;
        if (joystickKnob is not null) joystickKnob.AnchoredPosition = KnobPosition;
    }

    public override void OnPointerUp()
    {
        // Unlike the other two pointer methods, this one does not test permitJoystick, so a drag
        // under way when permission is withdrawn can still end.
        _isOnDrag = false;
        base.OnPointerUp();
    }

    /// <summary>Knob and base back to where they started; both values 0.</summary>
    public override void ResetJoystick()
    {
        base.ResetJoystick();
        // Written after the base reset, so the positions captured in Start have the last word over
        // whatever it set.
        KnobPosition = _joystickKnobInitialPosition;
        if (joystickKnob is not null) joystickKnob.AnchoredPosition = _joystickKnobInitialPosition;
        if (joystick is not null) joystick.AnchoredPosition = _joystickInitialPosition;
        NeutralPosition = _joystickKnobInitialPosition;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A release that happens while the application is out of focus may never arrive, so
        // regaining focus clears a knob left off centre.
        if (hasFocus) ResetJoystick();
    }
}

using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// A cannon that sweeps between -45 and +45 degrees, swallows a character that falls into it, keeps it hidden
/// for <see cref="launchWaitTime"/> seconds and shoots it out along its tilt. Armed once the level intro ends.
/// </summary>
public class CannonLauncher : Jumper
{
    public float rotationSpeed = 20f;
    public int rotationAngle = -1;
    public float horizontalForce = 100f;
    public float launchWaitTime = 2f;
    public Character? currentCharacter;

    protected NetworkView? photonView;
    protected bool _launchInProgress;
    private Deadline _launchWait;
    private Character? _caught;
    protected bool _activateCannon;

    public bool IsArmed => _activateCannon;

    public bool LaunchInProgress => _launchInProgress;

    protected override void Start() => photonView = GetComponent<NetworkView>();

    /// <summary>The level intro's end: online the room master arms every client's cannon; offline it arms at once.</summary>
    public virtual void OnLevelIntroComplete()
    {
        if (!PropNetwork.IsOnline(Runtime))
        {
            _activateCannon = true;
            return;
        }
        if (PropNetwork.IsMaster(Runtime)) photonView?.RPC(nameof(OnLevelIntroCompleteRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnLevelIntroCompleteRpc() => _activateCannon = true;

    protected override void Update()
    {
        float angle = NormalizedAngle(Transform.LocalRotation);
        if (angle > 45f && angle < 315f) rotationAngle = -rotationAngle;
        Transform.LocalRotation += rotationAngle * rotationSpeed * Time.DeltaTime;
    }

    // The kit pad's bounce is not used: the cannon launches on its own wait, polled here after the frame's
    // updates, where a routine's wait would have resumed.
    protected override void LateUpdate()
    {
        if (!_launchWait.Poll(Runtime.Time) || _caught is null) return;
        var character = _caught;
        _caught = null;
        // The caught character, even when a contact exit cleared the current one: it must not stay hidden and held.
        LaunchCharacter(character);
    }

    // Switched off, the cannon forgets the wait, as a routine would end.
    protected override void OnDisable()
    {
        base.OnDisable();
        _launchWait.Stop();
        _caught = null;
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (!_activateCannon || controller is not null) return;
        base.OnTriggerEnter(collider);
        if (controller is null) return;
        var character = controller.GetComponent<Character>();
        if (character is null || !PropCharacters.CanBeCaughtByCannon(character) || currentCharacter is not null) return;
        if (!controller.State.IsFalling)
        {
            ReleaseController();
            return;
        }
        // The character's owner decides the catch; the other clients apply its announcement.
        if (!PropNetwork.DecidesFor(character.GameObject)) return;
        currentCharacter = character;
        HideCharacter();
    }

    protected override void OnTriggerExit(Collider2D collider)
    {
        if (!_activateCannon || controller is null) return;
        var leaving = collider.GetComponentInParent<PlatformerController>();
        if (leaving != controller) return;
        base.OnTriggerExit(collider);
        if (currentCharacter is not null && currentCharacter.GameObject == leaving.GameObject) currentCharacter = null;
    }

    public virtual void HideCharacter()
    {
        if (currentCharacter is null) return;
        if (PropNetwork.IsOnline(Runtime)) photonView?.RPC(nameof(HideCharRPC), RpcTarget.AllViaServer, PropNetwork.ViewIdOf(currentCharacter.GameObject));
        else Catch(currentCharacter);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void HideCharRPC(int viewId)
    {
        var character = PropNetwork.FindView(Runtime, viewId)?.GetComponent<Character>();
        if (character is null) return;
        Catch(character);
    }

    /// <summary>Takes the character in: at the muzzle, hidden and held until the launch.</summary>
    protected virtual void Catch(Character character)
    {
        if (_launchInProgress) return;
        currentCharacter = character;
        var p = Transform.Position;
        character.Transform.Position = new Vector3(p.X, p.Y, character.Transform.Position.Z);
        PropCharacters.SetVisibility(character, false);
        PropCharacters.SetCannonHold(character, true);
        _launchInProgress = true;
        _caught = character;
        _launchWait.Start(Runtime.Time, launchWaitTime);
    }

    public virtual void LaunchCharacter(Character character)
    {
        PropCharacters.SetVisibility(character, true);
        PropCharacters.SetCannonHold(character, false);
        var target = character.Controller;
        if (target is not null)
        {
            target.SetVerticalForce(MathF.Sqrt(2f * MathF.Abs(target.Gravity) * JumpPlatformBoost));
            target.SetHorizontalForce(-(horizontalForce * RotationQuaternionZ()));
        }
        var jump = character.FindAbility<CharacterJump>();
        if (jump is not null) jump.CanJumpStop = false;
        currentCharacter = null;
        _launchInProgress = false;
    }

    /// <summary>The z component of the cannon's rotation as a quaternion: the sine of half its angle.</summary>
    public float RotationQuaternionZ() => MathF.Sin(Transform.LocalRotation * MathF.PI / 360f);

    private static float NormalizedAngle(float degrees)
    {
        float a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }
}

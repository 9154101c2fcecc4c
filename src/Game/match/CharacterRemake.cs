using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The game's character: the kit's, with the status state, online respawn and repositioning, the facing
/// streamed from the owner, and the bot navigation switch.
/// </summary>
public partial class CharacterRemake : Character, IStreamObserver
{
    private static readonly Color FlickerRed = new(1f, 0.0784f, 0.0784f, 1f);

    public StateMachine<CharacterStatesRemake.CharacterStatus> StatusState { get; private set; }
        = new(null, false);

    /// <summary>The bot navigation agent child; active only on bots.</summary>
    public GameObject? navAgent;

    public NetworkView? photonView;

    /// <summary>A display character in the menus: its animators always update.</summary>
    public bool OnMainMenu;

    private Flicker flicker;
    private Deadline invulnerableEnd;
    private CharacterHealth? invulnerableHealth;

    /// <summary>True offline and where this client owns the character.</summary>
    public bool IsOwner => MatchNetwork.IsOwner(photonView ?? GetComponent<NetworkView>());

    public override void Initialization()
    {
        base.Initialization();
        LinkedInputManager = GetComponent<VTInputManager>() ?? LinkedInputManager;
        if (MatchNetwork.IsOnline)
        {
            if (LinkedInputManager is not null) LinkedInputManager.PlayerID = "Player1";
            photonView = GetComponent<NetworkView>();
            var client = photonView is null ? null : NetworkClient.Of(Runtime);
            if (client is not null) PlayerID = "Player" + client.LocalActorNumber;
        }
        else if (LinkedInputManager is not null)
        {
            LinkedInputManager.PlayerID = PlayerID;
        }
        // Bots press their controls through code; the keyboard is the local player's.
        if (CharacterType == CharacterTypes.AI && LinkedInputManager is not null) LinkedInputManager.InputDetectionActive = false;
        StatusState = new StateMachine<CharacterStatesRemake.CharacterStatus>(GameObject, SendStateChangeEvents);
        StatusState.ChangeState(CharacterStatesRemake.CharacterStatus.Normal);
        navAgent?.SetActive(CharacterType == CharacterTypes.AI);
    }

    public override void EveryFrame()
    {
        base.EveryFrame();
        FlipModel();
        flicker.Step(Runtime.Time);
    }

    // Polled after the routines run, where the invulnerability routine would have resumed.
    protected override void LateUpdate()
    {
        if (!invulnerableEnd.Poll(Runtime.Time)) return;
        if (invulnerableHealth is not null) invulnerableHealth.Invulnerable = false;
        invulnerableHealth = null;
    }

    // Disabling ends the flicker and the invulnerability wait, as it ends a behaviour's routines.
    protected override void OnDisable()
    {
        flicker.Stop();
        invulnerableEnd.Stop();
        invulnerableHealth = null;
    }

    public override void UpdateAnimators()
    {
        if (OnMainMenu || IsOwner) base.UpdateAnimators();
    }

    /// <summary>Turns the model to the facing whenever its scale disagrees, so a streamed facing turns it on every client.</summary>
    public override void FlipModel()
    {
        if (!FlipModelOnDirectionChange || CharacterModel is null) return;
        var scale = CharacterModel.Transform.LocalScale;
        bool disagrees = IsFacingRight ? scale.X < 0 : scale.X > 0;
        if (disagrees) CharacterModel.Transform.LocalScale = scale * ModelFlipValue;
    }

    public override void RespawnAt(Transform spawnPoint, FacingDirections facingDirection)
    {
        if (!GameObject.ActiveInHierarchy) return;
        PrepareRespawn(facingDirection);
        var p = spawnPoint.Position;
        if (!MatchNetwork.IsOnline)
        {
            Transform.Position = p;
        }
        else if (photonView is not null && photonView.IsMine)
        {
            Log.Info("Calling RPC Reposition, sending : " + p);
            photonView.RPC(nameof(Reposition), RpcTarget.AllViaServer, p.X, p.Y, p.Z);
        }
        ReviveHealth();
    }

    /// <summary>The survival mode's respawn: also for an inactive character, which it shows again.</summary>
    public virtual void TowerModeRespawnAt(Transform spawnPoint, FacingDirections facingDirection)
    {
        PrepareRespawn(facingDirection);
        var p = spawnPoint.Position;
        if (!MatchNetwork.IsOnline)
        {
            Transform.Position = p;
            GameObject.SetActive(true);
        }
        else if (photonView is not null && photonView.IsMine)
        {
            photonView.RPC(nameof(TowerReposition), RpcTarget.AllViaServer, p.X, p.Y, p.Z);
        }
        ReviveHealth();
    }

    private void PrepareRespawn(FacingDirections facingDirection)
    {
        Face(facingDirection);
        ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        var box = GetComponent<Collider2D>();
        if (box is not null) box.Enabled = true;
        Controller?.CollisionsOn();
        GetComponent<MovementLocks>()?.ReleaseAll();
    }

    private void ReviveHealth()
    {
        if (CharacterHealth is null) return;
        CharacterHealth.ResetHealthToMaxHealth();
        CharacterHealth.Revive();
    }

    // Only the owner repositions its own character; a copy elsewhere never moves it.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void Reposition(float x, float y, float z)
    {
        var received = new System.Numerics.Vector3(x, y, z);
        Transform.Position = received;
        Log.Info(Name + " reposition rpc : " + Transform.Position + ". Received : " + received);
    }

    [NetworkRpc(RpcSender.ViewOwner)]
    public void TowerReposition(float x, float y, float z)
    {
        var received = new System.Numerics.Vector3(x, y, z);
        Transform.Position = received;
        Log.Info(Name + " reposition rpc : " + Transform.Position + ". Received : " + received);
        GameObject.SetActive(true);
        StartInvulnerable(2f);
        Log.Info("xxx tower respawn : " + Name + " | " + GameObject.ActiveSelf);
    }

    public virtual void NavAgentSetActive(bool active)
    {
        if (navAgent is null)
        {
            Log.Info("Nav Agent is null");
            return;
        }
        if (!MatchNetwork.IsOnline)
        {
            navAgent.SetActive(active);
            return;
        }
        photonView?.RPC(nameof(SetNavAgent), RpcTarget.AllViaServer, active);
    }

    // The master controls the bots, so it is their views' owner.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void SetNavAgent(bool isActive) => navAgent?.SetActive(isActive);

    /// <summary>Flickers the model white and red every 0.1 s for the duration.</summary>
    public virtual void FlickerModel(float duration)
    {
        if (CharacterModel is null || !IsActiveAndEnabled) return;
        var renderer = ModelRenderer ?? CharacterModel.GetComponentInChildren<Renderer>();
        if (renderer is null) return;
        flicker.Start(renderer, Color.White, FlickerRed, 0.1f, duration, Runtime.Time);
    }

    /// <summary>Invulnerable and flickering for the duration, without a routine: respawns start it on every death.</summary>
    public void StartInvulnerable(float duration)
    {
        invulnerableHealth = GetComponent<CharacterHealth>();
        if (invulnerableHealth is not null) invulnerableHealth.Invulnerable = true;
        FlickerModel(duration);
        invulnerableEnd.Start(Runtime.Time, duration);
    }

    public virtual IEnumerator InvulnerableRoutine(float duration)
    {
        var health = GetComponent<CharacterHealth>();
        if (health is not null) health.Invulnerable = true;
        FlickerModel(duration);
        yield return new WaitForSeconds(duration);
        if (health is not null) health.Invulnerable = false;
    }

    public virtual void SetCharacterVisibility(bool isActive)
    {
        if (CharacterModel is not null && CharacterModel.ActiveSelf != isActive) CharacterModel.SetActive(isActive);
    }

    public virtual void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (!MatchNetwork.IsOnline) return;
        if (stream.IsWriting) stream.SendNext(IsFacingRight);
        else IsFacingRight = stream.ReceiveNext(IsFacingRight);
    }
}

using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// Connects the on-screen jump-up, jump-down and stomp buttons and the movement control to the input manager
/// of the character this client owns, once the match starts; a spectator's buttons are hidden.
/// </summary>
public class MobileInputBinder : Behaviour
{
    public const string PlayerTypeKey = "PlayerType";
    public const string SpectatorType = "Spectator";

    public TouchButton? jumpUpBtn;
    public TouchButton? jumpDownBtn;
    public TouchButton? stompBtn;

    protected VTInputManager? _vtInputManager;
    protected List<CharacterRemake> _characters = new();
    protected NetworkView? _photonView;

    private Action? onStart;

    public VTInputManager? Target => _vtInputManager;

    protected override void Awake() => _photonView = GetComponent<NetworkView>();

    protected override void OnEnable()
    {
        onStart ??= Initialization;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
    }

    protected override void OnDisable()
    {
        if (onStart is not null) MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
    }

    /// <summary>The master binds every client, late joiners included (the call stays buffered in the room).</summary>
    public virtual void Initialization()
    {
        if (!MatchNetwork.IsOnline)
        {
            InitializationRpc();
            return;
        }
        if (!MatchNetwork.IsMasterClient(_photonView)) return;
        _photonView?.RPC(nameof(InitializationRpc), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void InitializationRpc()
    {
        _characters = Objects.FindObjectsOfType<CharacterRemake>();
        BindInput();
    }

    public virtual void BindInput()
    {
        if (IsSpectator())
        {
            DisableButtons();
            return;
        }
        foreach (var character in _characters)
        {
            // The master owns the bots' views too; its player steers only its own character.
            if (character.CharacterType == Character.CharacterTypes.AI) continue;
            if (!MatchNetwork.IsOwner(character.photonView ?? character.GetComponent<NetworkView>())) continue;
            var input = character.GetComponent<VTInputManager>();
            if (input is null) continue;
            _vtInputManager = input;
            BindInputButtons();
            // Online the desktop's one player steers the same character from the keyboard; several players on one
            // device keep their own layouts instead.
            if (!MatchNetwork.IsOnline) continue;
            PCInputManager.SetInput(character);
            DesktopControls.UseSingleKeyboardPlayer();
        }
    }

    protected virtual bool IsSpectator()
    {
        if (!MatchNetwork.IsOnline) return false;
        var client = NetworkClient.Of(Runtime);
        return client is not null && client.LocalPlayer.CustomProperties.Get<string?>(PlayerTypeKey, null) == SpectatorType;
    }

    public virtual void DisableButtons()
    {
        jumpUpBtn?.GameObject.SetActive(false);
        jumpDownBtn?.GameObject.SetActive(false);
        stompBtn?.GameObject.SetActive(false);
    }

    /// <summary>The tutorial binds its own player.</summary>
    public virtual void BindInputTutorial(CharacterRemake character)
    {
        _vtInputManager = character.GetComponent<VTInputManager>();
        BindInputButtons();
    }

    /// <summary>Adds the button listeners (on top of any earlier ones) that press the target's buttons.</summary>
    public virtual void BindInputButtons()
    {
        if (jumpUpBtn is not null)
        {
            jumpUpBtn.ButtonPressedFirstTime += () => _vtInputManager?.JumpButtonDown();
            jumpUpBtn.ButtonReleased += () => _vtInputManager?.JumpButtonUp();
        }
        if (jumpDownBtn is not null)
        {
            jumpDownBtn.ButtonPressedFirstTime += () =>
            {
                _vtInputManager?.SetVerticalMovementForJoystick(-1);
                _vtInputManager?.JumpButtonDown();
            };
            jumpDownBtn.ButtonReleased += () =>
            {
                _vtInputManager?.JumpButtonUp();
                _vtInputManager?.SetVerticalMovementForJoystick(0);
            };
        }
        if (stompBtn is not null) stompBtn.ButtonPressedFirstTime += () => _vtInputManager?.StompButtonDown();
    }

    /// <summary>The joystick's value output.</summary>
    public void SetMovement(Vector2 movement) => _vtInputManager?.SetMovement(movement);

    /// <summary>The arrow buttons' value output.</summary>
    public void SetHorizontalMovement(float horizontalInput) => _vtInputManager?.SetHorizontalMovement(horizontalInput);
}

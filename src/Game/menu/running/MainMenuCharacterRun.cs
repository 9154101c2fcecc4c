using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Menu;

/// <summary>A character running across the menu's background in the player's costume; the keys never move it.</summary>
public sealed class MainMenuCharacterRun : Behaviour
{
    public const string PointerName = "CharacterPointer";

    private Vector2 _moveDir;
    private VTInputManager? _inputManager;

    /// <summary>Dresses a runner when the costume catalogue holds no in-match animator for it.</summary>
    public static Func<GameObject, string, string, bool>? Dress { get; set; }

    /// <summary>Set once a border has counted this runner out.</summary>
    public bool HasLeft { get; private set; }

    public Vector2 MoveDirection => _moveDir;

    protected override void Awake() => _inputManager = GetComponent<VTInputManager>() ?? GetComponentInChildren<VTInputManager>();

    protected override void Update() => _inputManager?.SetMovement(_moveDir);

    public void SetMovementDirection(int direction) => _moveDir = new Vector2(direction, 0f);

    public void SetCharacterCostume(string charName)
    {
        string costumeId = DataManager.GetCharacterCostumeId(charName) ?? string.Empty;
        var controller = CostumeStorage.Instance.GetCostumeAnimator(charName, costumeId, CostumeStorage.AnimatorType.Gameplay);
        var character = GetComponent<CharacterRemake>();
        if (controller is not null && character?.CharacterAnimator is { } animator)
        {
            animator.Controller = controller;
            return;
        }
        Dress?.Invoke(GameObject, charName, costumeId);
    }

    /// <summary>True the first time only, so a runner touching a border twice is counted out once.</summary>
    public bool MarkLeft()
    {
        if (HasLeft) return false;
        HasLeft = true;
        return true;
    }

    protected override void OnEnable() => SetMenuMode(true);

    protected override void OnDisable() => SetMenuMode(false);

    private void SetMenuMode(bool onMenu)
    {
        if (GetComponent<CharacterRemake>() is { } character)
        {
            character.OnMainMenu = onMenu;
            if (character.FindAbility<CharacterPause>() is { } pause) pause.AbilityPermitted = !onMenu;
        }
        if (GetComponent<PlayerHorizontalMovement>() is { } movement) movement.OnMainMenu = onMenu;
        // On-screen input only: the arrow keys belong to the menu's focus.
        _inputManager?.SetMobileMode(onMenu);
        // No "this is you" pointer over a runner: none of them is the player's.
        Transform.Find(PointerName)?.GameObject.SetActive(!onMenu);
    }
}

/*
 * Passes W and S key edges to the one static target each frame, so SetInput decides which
 * character every instance drives, while isInputEnabled mutes only its own instance.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>A keyboard for the one process-wide target: W jumps, S stomps.</summary>
public class PCInputManager : Behaviour
{
    private static VTInputManager? _vtInputManager;

    public bool isInputEnabled = true;

    public static VTInputManager? Target => _vtInputManager;

    public static void SetInput(CharacterRemake character) => _vtInputManager = character.GetComponent<VTInputManager>();

    public void ToggleInput(bool isEnabled) => isInputEnabled = isEnabled;

    protected override void Update()
    {
        var target = _vtInputManager;
        // The static target is empty until SetInput finds a component and can outlive its
        // character, so it is checked every frame.
        if (!isInputEnabled || !target.IsAlive()) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.W)) target.JumpButtonDown();
        if (input.GetKeyUp(Key.W)) target.JumpButtonUp();
        if (input.GetKeyDown(Key.S)) target.StompButtonDown();
    }
}

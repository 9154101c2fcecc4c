/*
 * Lists a button's phases; Off comes first, making it the default.
 */
namespace Nettlerun.Platformer;

public enum ButtonStates { Off, ButtonDown, ButtonPressed, ButtonUp }

/*
 * Names the phases of a weapon's use, WeaponIdle being the default value.
 */
namespace Nettlerun.Platformer;

public enum WeaponStates { WeaponIdle, WeaponStart, WeaponUse, WeaponDelayBetweenUses, WeaponStop }

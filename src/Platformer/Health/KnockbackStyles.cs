/*
 * Numbers each knockback choice explicitly, so reordering the names changes no value.
 */
namespace Nettlerun.Platformer;

public enum KnockbackStyles { NoKnockback = 0, SetForce = 1, AddForce = 2 }

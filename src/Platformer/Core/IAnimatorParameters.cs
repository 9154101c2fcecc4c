namespace Nettlerun.Platformer;

/// <summary>The animator calls the kit makes; the engine's animator is plugged in through an adapter.</summary>
public interface IAnimatorParameters
{
    bool HasParameter(string name);

    void SetBool(string name, bool value);

    void SetTrigger(string name);

    void ResetTrigger(string name);

    void SetFloat(string name, float value);

    void SetInteger(string name, int value);
}

using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>
/// The character's current statuses and the effects that run them, one effect component per status on the
/// status child object. Callers test <see cref="CompareStatus"/> first: adding does not refuse a current status.
/// </summary>
public class CharacterStatusEffect : Behaviour
{
    private static readonly string[] EffectNames = Enum.GetNames<StatusEffect>();

    /// <summary>The child object holding one effect component per status.</summary>
    public GameObject? _statusEffectObj;

    protected readonly List<StatusEffect> _currentStatus = new(4);

    // One end wrapper per status, made once, so adding a status allocates nothing.
    private readonly Action[] endWrappers;
    private readonly Action?[] pendingEnds;
    private readonly List<CharacterEffect> scratch = new(8);

    // Each status's effect once found: the look-up by type name would otherwise run at every add and removal,
    // and a type's name can be made again after a collection.
    private readonly CharacterEffect?[] foundEffects;

    public CharacterStatusEffect()
    {
        endWrappers = new Action[EffectNames.Length];
        pendingEnds = new Action?[EffectNames.Length];
        foundEffects = new CharacterEffect?[EffectNames.Length];
        for (int i = 0; i < endWrappers.Length; i++)
        {
            var status = (StatusEffect)i;
            endWrappers[i] = () => RemoveStatus(status, pendingEnds[(int)status]);
        }
    }

    // Found at the start rather than at the match's first hit.
    protected override void Start()
    {
        for (int i = 0; i < foundEffects.Length; i++) FindEffect((StatusEffect)i);
    }

    public void AddStatus(StatusEffect status, Action? OnEffectStart, Action? OnEffectEnd)
    {
        var effect = FindEffect(status);
        if (effect is null || !GameObject.ActiveInHierarchy) return;
        pendingEnds[(int)status] = OnEffectEnd;
        effect.Activate(GameObject, OnEffectStart, endWrappers[(int)status]);
        _currentStatus.Add(status);
    }

    public void RemoveStatus(StatusEffect status, Action? OnEffectEnd)
    {
        // The status lines are built only when someone reads the log: statuses change every few seconds in a match.
        if (Log.Enabled) Log.Info(">>> status 1 : " + Name + " | " + EffectNames[(int)status] + " | " + ListText());
        if (!_currentStatus.Contains(status)) return;
        if (Log.Enabled) Log.Info(">>> status 2 : " + Name + " | " + EffectNames[(int)status] + " | " + ListText());
        // Removed first, so an end callback that adds the status again keeps the new entry.
        _currentStatus.Remove(status);
        if (pendingEnds[(int)status] == OnEffectEnd) pendingEnds[(int)status] = null;
        FindEffect(status)?.Deactivate(OnEffectEnd);
        if (Log.Enabled) Log.Info(">>> status 3 : " + Name + " | " + EffectNames[(int)status] + " | " + ListText());
    }

    public bool CompareStatus(StatusEffect status) => _currentStatus.Contains(status);

    public List<StatusEffect> GetCurrentStatus() => _currentStatus;

    /// <summary>Ends every status, newest first.</summary>
    public void ResetStatus(Action? OnEffectEnd)
    {
        while (_currentStatus.Count > 0)
        {
            var status = _currentStatus[^1];
            _currentStatus.RemoveAt(_currentStatus.Count - 1);
            FindEffect(status)?.Deactivate(OnEffectEnd);
        }
    }

    /// <summary>The effect component named after the status, or null.</summary>
    public CharacterEffect? FindEffect(StatusEffect status)
    {
        if (_statusEffectObj is null || (int)status < 0 || (int)status >= EffectNames.Length) return null;
        var found = foundEffects[(int)status];
        if (found is not null && !found.IsDestroyed && found.GameObject == _statusEffectObj) return found;
        string name = EffectNames[(int)status];
        scratch.Clear();
        _statusEffectObj.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].GetType().Name == name) return foundEffects[(int)status] = scratch[i];
        return null;
    }

    private string ListText() => "[" + string.Join(", ", _currentStatus) + "]";
}

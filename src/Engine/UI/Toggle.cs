/*
 * State changes go through Set, which clicks, submits, the IsOn setter and the group call. Turning
 * on while active first has the group switch its other toggles off, and only then do this toggle's
 * own listeners hear of it. The group calls back with fromGroup true, which bypasses the guard
 * against leaving the group empty.
 */
namespace Nettlerun.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> only one is on at a time.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    /// <summary>Shown while on (a checkmark); hidden while off.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic();
        }
    }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Register(this);
            // A toggle that joins while on wins over the one already on, and neither side's
            // listeners are told.
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this, notify: false);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(UIEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) Flip();
    }

    public void OnSubmit(UIEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        // The interactable test guards clicks and submits alone; code may still set IsOn on a
        // disabled toggle.
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    internal void Set(bool value, bool notify, bool fromGroup = false)
    {
        // A group that may not be left empty keeps its last toggle on.
        if (!value && !fromGroup && group is { AllowSwitchOff: false } g && isOn && g.IsOnlyToggleOn(this)) return;
        if (isOn == value) return;
        // The field changes before the group is told, so listeners of the toggles going off
        // already see this one on.
        isOn = value;
        if (isOn && !fromGroup && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.Enabled = isOn;
    }
}

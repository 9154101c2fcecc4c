/*
 * Counts a text up or down to a new value in a coroutine that UpdateText starts and restarts.
 * CountText pauses, takes the number on screen as its start, writes one step per frame of its own
 * rate and ends in Finish. The text is the only store of the current value, so a restarted count
 * goes on from what is shown then.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A number text that counts to a new value in even steps, after a pause.</summary>
public sealed class NumberCounter : Behaviour
{
    public int CountFPS = 30;
    public float Duration = 1f;
    public float waitTimeBeforeAnim = 3f;
    /// <summary>
    /// ShownValue must be able to parse what this format writes: whole numbers, with or without
    /// thousands separators.
    /// </summary>
    public string NumberFormat = "D";
    public bool IsDisappearWhenZero = true;

    /// <summary>Shows "+" while a count is pending; optional.</summary>
    public UIText? indicator;

    public UIText? Text;

    private Coroutine? countingCoroutine;

    protected override void Awake() => Text ??= GetComponent<UIText>();

    public void UpdateText(int newValue)
    {
        // Two counts at once would both write the text, so the running one is stopped first.
        if (countingCoroutine is not null) StopCoroutine(countingCoroutine);
        countingCoroutine = StartCoroutine(CountText(newValue));
    }

    private IEnumerator CountText(int newValue)
    {
        if (indicator is not null) indicator.Text = "+";
        yield return new WaitForSeconds(waitTimeBeforeAnim);

        // A text that holds no number (emptied at zero, say) counts from 0.
        int previous = ShownValue();
        if (Duration <= 0f || CountFPS <= 0 || float.IsNaN(Duration))
        {
            // No time to count in: the new value shows at once.
            Show(newValue);
            Finish();
            yield break;
        }
        double exact = ((long)newValue - previous) / (double)(Duration * CountFPS);
        // Rounds away from zero so the step is never 0 while a difference remains: 0 to 100 in 30
        // steps gives 3.33, so 4, and arrives after 25.
        long step = (long)(exact > 0 ? Math.Ceiling(exact) : Math.Floor(exact));
        var wait = new WaitForSeconds(1f / CountFPS);
        if (previous < newValue)
        {
            do
            {
                // The sum is made in long so it cannot overflow int, and Min makes the last step
                // land exactly on newValue.
                previous = (int)Math.Min((long)previous + step, newValue);
                Show(previous);
                yield return wait;
            }
            while (previous < newValue);
        }
        else if (previous > newValue)
        {
            do
            {
                previous = (int)Math.Max((long)previous + step, newValue);
                Show(previous);
                yield return wait;
            }
            while (previous > newValue);
        }

        Finish();
    }

    private void Finish()
    {
        if (IsDisappearWhenZero && ShownValue() == 0)
        {
            if (Text is not null) Text.Text = string.Empty;
            if (indicator is not null) indicator.Text = string.Empty;
        }
        countingCoroutine = null;
    }

    private int ShownValue()
        => Text is not null && int.TryParse(Text.Text, NumberStyles.Integer | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private void Show(int value)
    {
        if (Text is not null) Text.Text = value.ToString(NumberFormat, CultureInfo.InvariantCulture);
    }
}

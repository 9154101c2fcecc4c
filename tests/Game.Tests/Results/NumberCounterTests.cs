/*
 * Checks a text that counts from its current number to a new one after a pause. The constructor
 * puts the counter on the text it changes and gives it a second text as indicator. Tests call
 * UpdateText and then Watch, which steps the host and records what the text shows.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Results;

public sealed class NumberCounterTests
{
    private readonly HeadlessHost host = new();
    private readonly NumberCounter counter;
    private readonly UIText text;
    private readonly UIText plus;

    public NumberCounterTests()
    {
        host.Runtime.MakeCurrent();
        var canvas = UIFactory.Canvas();
        text = UIFactory.Text(canvas, "Coins", "0");
        plus = UIFactory.Text(canvas, "Plus", string.Empty);
        counter = text.GameObject.AddComponent<NumberCounter>();
        counter.indicator = plus;
        host.Step();
    }

    /// <summary>Every distinct value the text shows while the loop runs the given seconds.</summary>
    private List<string> Watch(float seconds)
    {
        var shown = new List<string>();
        // A part of a frame counts as a whole one: at 0.5 s per frame, 1.2 s runs three frames.
        int frames = (int)MathF.Ceiling(seconds / host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (shown.Count == 0 || shown[^1] != text.Text) shown.Add(text.Text);
        }
        return shown;
    }

    /// <summary>
    /// The cases show at most 30 steps: 0 to 7 takes seven steps of 1, 100 to 40 takes thirty of 2,
    /// and 10 to 1000 takes thirty of 33, so 43 comes first.
    /// </summary>
    [Theory]
    [InlineData("0", 7, 7, "1")]
    [InlineData("100", 40, 30, "98")]
    [InlineData("10", 1000, 30, "43")]
    public void A_count_waits_three_seconds_then_steps_evenly_to_the_value(string from, int to, int steps, string first)
    {
        text.Text = from;
        counter.UpdateText(to);
        Assert.Equal("+", plus.Text);

        Assert.Equal(new[] { from }, Watch(2.9f));
        var shown = Watch(2f);

        Assert.Equal(first, shown.First(s => s != from));
        Assert.Equal(steps, shown.Count(s => s != from));
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
    }

    [Fact]
    public void A_new_count_stops_the_first_where_it_is_and_waits_again()
    {
        counter.UpdateText(300);
        // Three seconds of waiting and 0.3 s of counting, which stops partway to 300.
        Watch(3.3f);
        int reached = int.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(reached, 1, 299);

        counter.UpdateText(0);
        // Arguments are evaluated from left to right, so the expected text is read before Watch
        // runs.
        Assert.Equal(new[] { text.Text }, Watch(2.9f));
        Watch(2f);

        // Ending at zero empties the number and the indicator.
        Assert.Equal(string.Empty, text.Text);
        Assert.Equal(string.Empty, plus.Text);
    }
}

/*
 * Checks the music volume from slider to mixer: first the pure conversion to decibels, then the
 * full path through the scene, where moving the slider stores the value and sets the mixer, and
 * reloading the menu restores both.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class MusicVolumeTests : MenuSceneFixture
{
    /// <summary>
    /// The curve is 20 * log10(slider), so 0.5 gives -6.02. At 0.0001 it reaches -80, the floor
    /// that zero, negatives and NaN also get; values above 1 are held at 0 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.02f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(2f, 0f)]
    public void TheSliderMapsToDecibelsWithSilenceAtTheBottom(float slider, float db)
        => Assert.Equal(db, QXBackgroundMusic.ToDecibels(slider), 2);

    [Fact]
    public void TheVolumeIsStoredAndReadBackIntoTheMixerAndSlider()
    {
        OpenMenu();
        var music = QXBackgroundMusic.Current!;
        Assert.True(music.Source!.IsPlaying || music.Source.Clip is not null);
        Ui.bgmSlider!.Value = 0.25f;
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(QXBackgroundMusic.VolumeKey, 1f));
        Assert.True(music.bgmMixer!.Mixer.GetFloat(QXBackgroundMusic.VolumeParameter, out float db));
        Assert.Equal(20f * MathF.Log10(0.25f), db, 2);

        // A later visit reads the stored value back.
        Ui.bgmSlider.Value = 0f;
        Host.Runtime.Scenes.LoadScene(Nettlerun.Game.Content.MainMenuScene.Name);
        Host.Step(3);
        Assert.Equal(0f, Ui.bgmSlider!.Value);
        Assert.True(music.bgmMixer.Mixer.GetFloat(QXBackgroundMusic.VolumeParameter, out db));
        Assert.Equal(-80f, db);
        // The music object outlives the scene load, so the reload must not create a second one.
        Assert.Same(music, QXBackgroundMusic.Current);
    }
}

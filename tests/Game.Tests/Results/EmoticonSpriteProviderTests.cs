/*
 * Checks how the static sprite provider loads one picture per emote key and answers lookups before
 * and after loading. Each test fills EmoticonStorage, calls Initialize and steps the host so the
 * load can finish. The provider outlives a test, so it is cleared both before and after each one.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Results;

public sealed class EmoticonSpriteProviderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public EmoticonSpriteProviderTests()
    {
        EmoticonSpriteProvider.Clear();
        host.Runtime.MakeCurrent();
    }

    public void Dispose() => EmoticonSpriteProvider.Clear();

    [Fact]
    public void Keys_without_a_picture_lower_the_target_and_a_later_start_reports_completion_at_once()
    {
        var keys = Enumerable.Range(0, 15).Select(i => "emot_default_k" + i).ToList();
        EmoticonStorage.Instance.defaultEmoticonList = keys;
        EmoticonStorage.Instance.purchasableEmoticonList = new List<string>();
        // Skipping two leaves k0 and k1 without a picture, so the target drops from 15 to 13.
        foreach (var key in keys.Skip(2)) host.Runtime.Resources.RegisterSprite("Emoticons/" + key, new Sprite(new Image(4, 4, key)));
        int completions = 0;
        void Count() => completions++;
        EmoticonSpriteProvider.OnLoadComplete += Count;
        try
        {
            // A lookup before loading throws, whereas after loading a key without a picture gives
            // null.
            Assert.Throws<InvalidOperationException>(() => EmoticonSpriteProvider.GetEmoticonSprite("emot_default_k3"));
            EmoticonSpriteProvider.Initialize();
            host.Step(3);
            Assert.Equal(13, EmoticonSpriteProvider.TargetEmotCount);
            Assert.Equal(13, EmoticonSpriteProvider.Emots.Count);
            Assert.NotNull(EmoticonSpriteProvider.GetEmoticonSprite("emot_default_k3"));
            Assert.Null(EmoticonSpriteProvider.GetEmoticonSprite("emot_default_k0"));

            int before = completions;
            EmoticonSpriteProvider.Initialize();
            // No step runs in between, so the event must be raised inside the second Initialize
            // call itself.
            Assert.Equal(before + 1, completions);
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler in later tests.
            EmoticonSpriteProvider.OnLoadComplete -= Count;
        }
    }

    [Fact]
    public void Every_emote_of_the_catalogue_has_a_picture_named_after_its_key()
    {
        var content = Nettlerun.Game.Content.ContentCatalogue.Load();
        // Fills the storage, so it must run before the keys are read and before Initialize.
        content.InstallCosmetics();
        var keys = EmoticonStorage.Instance.GetAllEmoticonList();
        Assert.NotEmpty(keys);

        EmoticonSpriteProvider.Initialize();
        host.Step(3);

        Assert.Equal(keys.Count, EmoticonSpriteProvider.TargetEmotCount);
        Assert.All(keys, key => Assert.Equal(key, EmoticonSpriteProvider.GetEmoticonSprite(key)?.Name));
    }
}

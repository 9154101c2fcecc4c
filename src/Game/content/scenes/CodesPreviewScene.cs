/*
 * Registers two scenes that build the normal codes screen and then attach a driver to its panel,
 * differing only in how many times the packaged code is queued. The driver's coroutine runs
 * strictly in order: restore a session, stop if a user is present, sign in as a guest, attach the
 * store, load the record, then submit each code. A step that fails writes its reason to the
 * panel's status line and ends the run.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Codes Redeemed" and "Codes Refused", for development and screenshots: the code panel signs a new guest in
/// to the configured store and redeems the packaged code "NETTLE2027" as if typed, once (its rewards show) or
/// twice (the second is refused). They refuse to run over a data folder with a remembered account, so no
/// player's code is ever spent by a preview.
/// </summary>
public static class CodesPreviewScene
{
    public const string RedeemedName = "Codes Redeemed";
    public const string RefusedName = "Codes Refused";
    public const string PackagedCode = "NETTLE2027";
    public const string NeedsEmptyFolder = "The preview signs a new guest in: run it over an empty data folder.";

    public static void Register(SceneCatalogue catalogue)
    {
        catalogue.Register(RedeemedName, scene => Build(scene, PackagedCode));
        catalogue.Register(RefusedName, scene => Build(scene, PackagedCode, PackagedCode));
    }

    private static void Build(Scene scene, params string[] codes)
    {
        CodesScene.Build(scene);
        var panel = Objects.FindObjectOfType<RedemptionCodeManager>();
        if (panel is null) return;
        var driver = panel.GameObject.AddComponent<RedeemAsNewGuest>();
        driver.Panel = panel;
        driver.Codes = codes;
    }

    private sealed class RedeemAsNewGuest : Behaviour
    {
        public RedemptionCodeManager? Panel;
        public string[] Codes = Array.Empty<string>();
        /// <summary>
        /// Null until the load answers, then true or false; the coroutine waits on that difference.
        /// </summary>
        private bool? loaded;

        protected override void Start() => StartCoroutine(Run());

        protected override void OnDestroy()
        {
            // The events belong to the SaveManager type and outlive this component, so the
            // handlers must come off here. Removing one that was never added does nothing, which
            // covers runs that stopped early.
            SaveManager.LoadGameSuccess -= OnLoaded;
            SaveManager.LoadGameFailure -= OnLoadFailed;
        }

        private IEnumerator Run()
        {
            var auth = GameCloud.Auth;
            if (auth is null || Panel is null) yield break;
            var restore = auth.RestoreAsync();
            yield return new WaitUntil(() => restore.IsCompleted);
            if (auth.CurrentUser is not null)
            {
                Say(NeedsEmptyFolder);
                yield break;
            }
            var signIn = auth.SignInAnonymouslyAsync();
            yield return new WaitUntil(() => signIn.IsCompleted);
            // IsCompleted is also true for a faulted or cancelled task, so success is checked
            // before Result is read below, which would otherwise throw.
            if (!signIn.IsCompletedSuccessfully)
            {
                Say("The guest sign-in failed.");
                yield break;
            }
            var store = VTFirebaseFirestore.Instance;
            store.Initialize(true, signIn.Result.UserId);
            SaveManager.Attach(store);
            // Subscribed before LoadData so that an answer raised during the call itself is not
            // missed.
            SaveManager.LoadGameSuccess += OnLoaded;
            SaveManager.LoadGameFailure += OnLoadFailed;
            SaveManager.LoadData();
            yield return new WaitUntil(() => loaded.HasValue);
            if (loaded != true)
            {
                Say("The player record could not be loaded.");
                yield break;
            }
            foreach (var code in Codes)
            {
                if (Panel._codeIF is { } field) field.Text = code;
                Panel.OnRedeemButtonClick();
                // Holds the next code back until the panel has finished with this one, so the
                // repeated code meets an already processed first try.
                yield return new WaitUntil(() => !Panel.IsBusy);
            }
        }

        /// <summary>
        /// The first answer wins: ??= leaves a value already set, and a new user counts as loaded
        /// too.
        /// </summary>
        private void OnLoaded(bool isNewUser) => loaded ??= true;

        private void OnLoadFailed(string reason) => loaded ??= false;

        private void Say(string line)
        {
            if (Panel?._statusMessage is { } status) status.Text = line;
        }
    }
}

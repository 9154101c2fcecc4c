namespace Nettlerun.Game.Startup;

/// <summary>Where the title's start-up gate stands; every wait has a way out that the player can see.</summary>
public enum StartupStage
{
    Starting,
    WaitingForServices,
    Fetching,
    Maintenance,
    UpdateRequired,
    /// <summary>The retry panel is up; <see cref="TitleSceneManager.RetryReason"/> says why.</summary>
    Retry,
    /// <summary>The automatic sign-in check runs.</summary>
    SigningIn,
    /// <summary>The Google and guest buttons are offered.</summary>
    ChoosingSignIn,
    /// <summary>A button's sign-in runs.</summary>
    ButtonSignIn,
    SignInFailed,
    /// <summary>Signed in: the catalogue and the player record are loading.</summary>
    Loading,
    Leaving,
}

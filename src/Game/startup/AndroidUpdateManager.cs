/*
 * Asks the store service whether an update is available and, if so, starts its immediate update.
 * Both requests are awaited in a coroutine, so the caller returns straight away. Without a service
 * nothing starts, a failed check ends quietly, and the update's outcome is only logged.
 */
using System.Collections;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Startup;

/// <summary>Starts the app store's in-app update check; it runs beside the gate and never holds it up.</summary>
public sealed class AndroidUpdateManager : Behaviour
{
    public InAppUpdateService? appUpdateManager;

    public void CheckAppUpdate()
    {
        appUpdateManager ??= GameCloud.Services?.Updates;
        if (appUpdateManager is null) return;
        StartCoroutine(CheckForUpdate(appUpdateManager));
    }

    private IEnumerator CheckForUpdate(InAppUpdateService store)
    {
        var request = store.CheckForUpdateAsync();
        yield return request;
        if (!request.IsCompletedSuccessfully || !request.Result.UpdateAvailable) yield break;
        yield return StartImmediateUpdate(store);
    }

    private IEnumerator StartImmediateUpdate(InAppUpdateService store)
    {
        var request = store.StartImmediateUpdateAsync();
        yield return request;
        Log.Info("InAppUpdate Status: " + (request.IsCompletedSuccessfully ? request.Result.ToString() : "Failed"));
        // A cancelled request is not faulted, so it logs "Failed" above and "NoError" here.
        Log.Info("InAppUpdate Error: " + (request.IsFaulted ? request.Exception!.GetBaseException().Message : "NoError"));
    }
}

using System.Collections;
using System.Globalization;
using Trakka.Game.Ads;
using Trakka.Game.Shared;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Core;

/// <summary>
/// The run's start-up: asks the configuration server for the project record, applies its switches
/// and ad placements to the kit settings, starts the ad mediation with its ad configurations and
/// campaigns, and raises <see cref="OnInitComplete"/> when the start-up (app-open) ad has closed or
/// failed. One per run: placed in the first scene, it survives scene changes. A failed request is
/// tried again every 20 seconds; each attempt that reached the server, successful or not, starts
/// the mediation (again) with what it has. With no project id (-1) no request is made and the
/// mediation is not started in that run.
/// </summary>
public sealed class Loom_Initializer : SingletonPersistent<Loom_Initializer>
{
    /// <summary>Raised when the start-up ad has closed or failed to load.</summary>
    public readonly UIEvent OnInitComplete = new();

    /// <summary>The last project record (empty until one is fetched, and after a failure).</summary>
    public Project project = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        LoomSettings.OverrideSharedData();
        StartRoutine(GetProjectData(0f));
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Medley.OnAppOpenLoadFailedEvent -= RaiseInitComplete;
        Medley.OnAppOpenClosedEvent -= RaiseInitComplete;
    }

    /// <summary>The project request after <paramref name="delay"/> seconds of real time (its retries follow by themselves).</summary>
    public IEnumerator GetProjectData(float delay)
    {
        var settings = new ProjectRequestSettings(LoomSettings.GetProjectID(), LoomSettings.GetSignature() ?? "", LoomSettings.GetPlatform());
        return ProjectRequest.Run(this, settings, delay, OnProjectRequestFinished);
    }

    void OnProjectRequestFinished(Project answer, bool fetched)
    {
        project = answer;
        if (fetched)
            ApplyProject(answer);

        // Once per run, however many attempts end here: every attempt would otherwise add another pair
        // and raise OnInitComplete once more for each ad.
        Medley.OnAppOpenLoadFailedEvent -= RaiseInitComplete;
        Medley.OnAppOpenClosedEvent -= RaiseInitComplete;
        Medley.OnAppOpenLoadFailedEvent += RaiseInitComplete;
        Medley.OnAppOpenClosedEvent += RaiseInitComplete;

        var medley = Medley.Instance;
        if (medley == null)
            SharedUtils.Log("No Medley object in the game: ads stay off in this run.", MessageSource.Loom, MessageTypes.Error);
        else
            medley.Initialize(project.AdConfigs, project.CampaignsData);
    }

    /// <summary>Applies a fetched record's switches and placements to the kit settings, and names what it lacks.</summary>
    internal static void ApplyProject(Project answer)
    {
        var config = answer.ProjectConfig ?? new ProjectConfig();
        LoomSettings.OverrideProjectSettings(config.IsTestAdsEnabled, config.IsShowAdsEnabled, config.IsShowCrossPromoEnabled, config.IsLogsEnabled);
        if (config.InterstitialInterval is { } interval)
        {
            if (LoomSettings.OverrideInterstitialInterval(interval))
                SharedUtils.Log(string.Format(CultureInfo.InvariantCulture, "Interstitials at least {0:0.#} s apart.", interval), MessageSource.Loom, MessageTypes.Info);
            else
                SharedUtils.Log(string.Format(CultureInfo.InvariantCulture, "The project's interstitial interval {0} is not a number of seconds; {1:0.#} s stays.", interval, LoomSettings.GetInterstitialInterval()), MessageSource.Loom, MessageTypes.Warning);
        }

        if (answer.AdPlacements is { Count: > 0 } placements)
        {
            SharedUtils.Log("Overriding Ad placements.", MessageSource.Loom, MessageTypes.Info);
            var list = new List<AdPlacements>(placements.Count);
            foreach (var placement in placements)
            {
                if (placement != null)
                    list.Add(new AdPlacements(placement.IsEnabled, ConfigLookup.ParsePlacementName(placement.PlacementName)));
            }
            LoomSettings.OverridePlacements(list);
        }
        else
        {
            Missing("No ad placements found for project id: {0} and platform: {1}");
        }
        if (answer.AdConfigs is not { Count: > 0 })
            Missing("No ad configs found for project id: {0} and platform: {1}");
        if (answer.CampaignsData is not { Count: > 0 })
            Missing("No campaigns found for project id: {0} and platform: {1}");
    }

    static void Missing(string format) =>
        SharedUtils.Log(string.Format(CultureInfo.InvariantCulture, format, LoomSettings.GetProjectID(), LoomSettings.GetPlatform()), MessageSource.Loom, MessageTypes.Error);

    void RaiseInitComplete() => OnInitComplete.Invoke();
}

using Kiln;
using Kiln.Services;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The binding to the ad-mediation network registered with the engine (<see cref="IAdMediationSdk"/>): it starts
/// the network with the install's user id and carries the format components. Without a registered network it
/// says so once and reports that it cannot initialise, so nothing waits for it.
/// </summary>
public sealed class MediationAdsManager : AbstractNetworkAdsManager
{
    const string TemplateName = "Mediation_AdsManager";

    [NonCloned] IAdMediationSdk? sdk;
    [NonCloned] bool started;

    internal new IAdMediationSdk? Sdk => sdk;

    /// <summary>The running game's binding, made with its format components on first use.</summary>
    public static MediationAdsManager Instance
    {
        get
        {
            var ctx = AdsContext.Current;
            if (ctx.Mediation != null && !ctx.Mediation.IsDestroyed) return ctx.Mediation;
            var e = new Entity(TemplateName);
            e.Persistent = true;
            var m = e.Add<MediationAdsManager>();
            m.adComponents.privacyFlow = e.Add<MediationPolicyFlow>();
            m.adComponents.bannerAd = e.Add<MediationBanner>();
            m.adComponents.openAd = e.Add<MediationOpenAd>();
            m.adComponents.interstitialAd = e.Add<MediationInterstitial>();
            m.adComponents.rewardedAd = e.Add<MediationRewarded>();
            return m;
        }
    }

    protected override void OnAdComponentCreate()
    {
        if (Context.Mediation != null && !Context.Mediation.IsDestroyed && Context.Mediation != this)
        {
            Log.Warning("A second Mediation_AdsManager was destroyed; the game has one");
            Entity.Destroy();
            return;
        }
        Context.Mediation = this;
    }

    public override void Initialize()
    {
        if (started) return;
        started = true;
        sdk = Context.Engine.Services.GetOrNull<IAdMediationSdk>();
        if (sdk == null)
        {
            Log.Error("No ad-mediation network is registered with the engine; the game runs without ads");
            InitFailed = true;
            return;
        }
        // The notification may come on a network thread; the flag is set on the main thread.
        sdk.Initialized += () => OnMainThread(OnInitializeCompleted);
        sdk.SetUserId(Manager?.ResolveUserId() ?? TovelAdsManager.LocalUserId(Context.Engine));
        sdk.Initialize();
        if (sdk.IsInitialized) OnMainThread(OnInitializeCompleted);
    }

    public override void OpenDebuggerMenu()
    {
        if (sdk == null) { Log.Warning("No ad-mediation network to open the debugger of"); return; }
        sdk.ShowMediationDebugger();
    }
}

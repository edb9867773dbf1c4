/*
 * Answers consent questions from the mediation network's own service: whether the user is in the
 * GDPR region, and showing the consent form. Setup and reset do nothing here.
 */
using Kiln;
using Kiln.Services;
using TovelGames.TovelAdsManager.API;

namespace TovelGames.TovelAdsManager;

/// <summary>The consent service of the ad-mediation network.</summary>
public sealed class MediationPolicyFlow : AbstractPolicyFlow
{
    public override void InitPolicyFlow() { }

    public override void ResetForm() { }

    /// <summary>
    /// A missing service counts as `Unknown`, and `Unknown` gives false just as a non-GDPR region
    /// does, so false does not prove that the user is outside the region.
    /// </summary>
    public override bool IsUserInGDPRGeography()
    {
        var geography = Sdk?.ConsentGeography ?? AdConsentGeography.Unknown;
        // A routine answer: at error level every start would write an error log and show a toast.
        Log.Info("Check User GDPR Area: " + geography);
        return geography == AdConsentGeography.Gdpr;
    }

    /// <summary>
    /// Without a service, `onShown(false)` runs before this method returns; otherwise the answer
    /// comes later through the main-thread queue, with a null error meaning success.
    /// </summary>
    public override void ShowConsentForm(Action<bool> onShown)
    {
        var sdk = Sdk;
        if (sdk == null)
        {
            Log.Info("Consent form failed to Show with Error: no ad network");
            onShown(false);
            return;
        }
        sdk.ShowConsentForm(error => OnMainThread(() =>
        {
            if (error == null)
            {
                onShown(true);
                Log.Info("Consent Form Shown Success");
            }
            else
            {
                onShown(false);
                Log.Info("Consent form failed to Show with Error: " + error.Message);
            }
        }));
    }
}

using Kiln;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>A button that reopens the ad network's consent form; it hides itself outside the consent region.</summary>
public sealed class TovelAdsConsentButton : Component
{
    protected override void OnFirstFrame()
    {
        if (!TovelAdsManager.HasInstance || !TovelAdsManager.Instance.IsUserInGDPRGeography())
        {
            Entity.SetActive(false);
            return;
        }
        Entity.SetActive(true);
        Get<Button>()?.OnClick.AddListener(OnConsentTap);
    }

    public void OnConsentTap() => TovelAdsManager.Instance.ShowConsentForm(static _ => { });
}

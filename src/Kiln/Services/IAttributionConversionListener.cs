namespace Kiln.Services;

/// <summary>Receives what the attribution service learned about this install. Called on a worker thread.</summary>
public interface IAttributionConversionListener
{
    void OnConversionDataSuccess(string json);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string json);
    void OnAppOpenAttributionFailure(string error);
}

namespace Kiln.Services;

/// <summary>Receives the purchase-revenue module's validation reports. Called on a worker thread.</summary>
public interface IPurchaseRevenueValidationListener
{
    void OnPurchaseRevenueValidationInfo(string info);
}

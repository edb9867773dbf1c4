namespace Kiln.Services;

/// <summary>What a rewarded ad grants once watched to its end.</summary>
public sealed class AdSdkReward
{
    public AdSdkReward(string label, int amount)
    {
        Label = label ?? "";
        Amount = amount;
    }

    public string Label { get; }
    public int Amount { get; }

    public override string ToString() => $"{Amount} {Label}";
}

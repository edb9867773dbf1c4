/// <summary>Feeding containers and how containers and dinosaurs grow.</summary>
public sealed class ContainerInteractionData
{
    public float _dropBricksToContainerInterval = 0.1f;
    /// <summary>
    /// Growth is linear from 1 and then capped: with the defaults, 5 hp gives 1 + 0.1 * 5 = 1.5,
    /// and 20 hp would give 3 but stays at 2.5.
    /// </summary>
    public float _sizeIncreasePerBrick = 0.1f;
    public float _containerMaxSize = 2.5f;
    public float _weaponMaxSize = 2.5f;

    public void Check(ConfigCheck c, string at)
    {
        // A fresh instance carries the field initialisers, so they double as the fallbacks for
        // out-of-range values.
        var d = new ContainerInteractionData();
        _dropBricksToContainerInterval = c.Range(at + "._dropBricksToContainerInterval", _dropBricksToContainerInterval, 0.005f, 5f, d._dropBricksToContainerInterval);
        _sizeIncreasePerBrick = c.Range(at + "._sizeIncreasePerBrick", _sizeIncreasePerBrick, 0f, 1f, d._sizeIncreasePerBrick);
        _containerMaxSize = c.Range(at + "._containerMaxSize", _containerMaxSize, 0.5f, 20f, d._containerMaxSize);
        _weaponMaxSize = c.Range(at + "._weaponMaxSize", _weaponMaxSize, 0.5f, 20f, d._weaponMaxSize);
    }
}

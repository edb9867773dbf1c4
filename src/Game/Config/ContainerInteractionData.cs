/// <summary>Feeding containers and how containers and dinosaurs grow.</summary>
public sealed class ContainerInteractionData
{
    public float _dropBricksToContainerInterval = 0.1f;
    public float _sizeIncreasePerBrick = 0.1f;
    public float _containerMaxSize = 2.5f;
    public float _weaponMaxSize = 2.5f;
}

/// <summary>How far the camera pulls back as stacks and dinosaurs grow.</summary>
public sealed class CameraData
{
    public float _amountZoomPerBrick;
    public float _amountZoomPerWeaponHP;
    public float _maxZoomDistance;
    public float _maxZoomDistanceFight;
}

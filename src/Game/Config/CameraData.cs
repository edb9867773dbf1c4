/// <summary>How far the camera pulls back as stacks and dinosaurs grow, and how far it looks ahead of its target.</summary>
public sealed class CameraData
{
    public float _amountZoomPerBrick;
    public float _amountZoomPerWeaponHP;
    public float _maxZoomDistance;
    public float _maxZoomDistanceFight;
    /// <summary>Collect phase: the framed point sits this fraction of the camera distance ahead (screen-up) of the stickman.</summary>
    public float _lookAheadCollect = 0.3f;
    /// <summary>Fight phase: the same for the dinosaur; smaller, as rivals come from every side.</summary>
    public float _lookAheadFight = 0.12f;
}

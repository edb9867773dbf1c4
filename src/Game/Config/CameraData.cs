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

    public void Check(ConfigCheck c, string at)
    {
        var d = new CameraData();
        _amountZoomPerBrick = c.Range(at + "._amountZoomPerBrick", _amountZoomPerBrick, 0f, 10f, d._amountZoomPerBrick);
        _amountZoomPerWeaponHP = c.Range(at + "._amountZoomPerWeaponHP", _amountZoomPerWeaponHP, 0f, 10f, d._amountZoomPerWeaponHP);
        _maxZoomDistance = c.Range(at + "._maxZoomDistance", _maxZoomDistance, 0f, 500f, d._maxZoomDistance);
        _maxZoomDistanceFight = c.Range(at + "._maxZoomDistanceFight", _maxZoomDistanceFight, 0f, 500f, d._maxZoomDistanceFight);
        _lookAheadCollect = c.Range(at + "._lookAheadCollect", _lookAheadCollect, 0f, 1f, d._lookAheadCollect);
        _lookAheadFight = c.Range(at + "._lookAheadFight", _lookAheadFight, 0f, 1f, d._lookAheadFight);
    }
}

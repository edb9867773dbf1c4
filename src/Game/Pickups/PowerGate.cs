using System.Globalization;
using Kiln;
using Kiln.Rendering;

/// <summary>
/// A gate that changes the carried bricks: adds, subtracts, multiplies or divides them by its amount. Green
/// with a green column when it raises the stack, red when it lowers it; the change floats up over the stickman.
/// </summary>
public sealed class PowerGate : AbstractCollectableItem
{
    public enum GateType { Add = 0, Subtract = 1, Mutiply = 2, Divide = 3 }

    /// <summary>The division sign shown on a dividing gate.</summary>
    public const string DIVIDE_SIGN = "\u00F7";
    public static readonly Color RaiseColor = new(0f, 1f, 23f / 255f, 1f);
    public static readonly Color LowerColor = new(1f, 96f / 255f, 96f / 255f, 1f);
    /// <summary>Where the change text appears, from the stickman.</summary>
    public static readonly System.Numerics.Vector3 TextUpOffset = new(0f, 3f, -0.5f);
    /// <summary>Bricks one gate may add at most: a huge stack times a big gate must not flood the map.</summary>
    public const int MAX_ADDED = 999;

    public GateType _gateType;
    public int _amount = 1;
    public TextLabel3D? _gateText;
    public FloatingText? _textUpEffect;
    public Color _additionTextColor = new(0f, 1f, 0f, 1f);
    public ParticleSystem? _positiveVfx, _negativeVfx;
    public SpriteRenderer? _gateSprite;
    public Entity? _collumRed, _collumGreen;

    public GateType Type => _gateType;
    public int Amount => _amount;
    public bool IsRaising => IsRaisingType(_gateType);

    public override float ClearRadius => 2.6f;

    public static bool IsRaisingType(GateType type) => type is GateType.Add or GateType.Mutiply;

    /// <summary>The change a gate makes to a stack of <paramref name="bricks"/>: what it adds, or (negative) takes away.</summary>
    public static int ComputeChange(GateType type, int amount, int bricks)
    {
        int n = Math.Max(0, bricks);
        switch (type)
        {
            case GateType.Add: return amount;
            case GateType.Subtract: return -amount;
            case GateType.Mutiply:
                return (int)Math.Clamp((long)n * amount - n, -n, MAX_ADDED);
            case GateType.Divide:
                // Dividing by nothing is no gate: the stack stays as it is.
                return amount >= 1 ? n / amount - n : 0;
            default: return 0;
        }
    }

    /// <summary>The sign and amount the gate shows: "+5", "-5", "x3", "÷2".</summary>
    public static string SignText(GateType type, int amount)
    {
        string sign = type switch
        {
            GateType.Add => "+",
            GateType.Subtract => "-",
            GateType.Mutiply => "x",
            _ => DIVIDE_SIGN,
        };
        return sign + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the gate really does to the stack: a subtracting gate cannot take more than there is.</summary>
    public override float ValueFor(StickmanController stickman)
    {
        int n = stickman.GetNumberOfBrickLeft();
        return Math.Max(ComputeChange(_gateType, _amount, n), -n);
    }

    protected override void StartUp()
    {
        base.StartUp();
        ShowLook();
        // Switched on once now, so the first gate taken in play does none of the text's first-time work.
        var text = _textUpEffect?.Entity;
        if (text != null && !text.ActiveSelf)
        {
            text.SetActive(true);
            text.SetActive(false);
        }
    }

    void ShowLook()
    {
        if (_gateText != null) _gateText.Text = SignText(_gateType, _amount);
        bool raising = IsRaising;
        SetEffect(_positiveVfx, raising);
        SetEffect(_negativeVfx, !raising);
        _collumGreen?.SetActive(raising);
        _collumRed?.SetActive(!raising);
        if (_gateSprite != null) _gateSprite.Color = raising ? RaiseColor : LowerColor;
    }

    static void SetEffect(ParticleSystem? fx, bool on)
    {
        if (fx == null) return;
        fx.Entity.SetActive(on);
        if (on && !fx.IsPlaying) fx.Play();
        else if (!on) fx.Stop();
    }

    public override void ActivateItem(StickmanController stickmanController)
    {
        base.ActivateItem(stickmanController);
        int change = ComputeChange(_gateType, _amount, stickmanController.GetNumberOfBrickLeft());
        stickmanController.Inventory?.AddBrickManually(change);
        if (_textUpEffect != null)
        {
            _textUpEffect.Transform.Position = stickmanController.Transform.Position + TextUpOffset;
            _textUpEffect.PlayNumber(change, change > 0 ? _additionTextColor : Color.White);
        }
        SetEffect(_positiveVfx, false);
        SetEffect(_negativeVfx, false);
        if (stickmanController.IsPlayer)
        {
            var gameplay = GameplayController.Instance;
            if (change < 1) gameplay?.AddGateDownUsed();
            else gameplay?.AddGateUpUsed();
        }
    }

    public override void ResetItem()
    {
        base.ResetItem();
        bool raising = IsRaising;
        SetEffect(_positiveVfx, raising);
        SetEffect(_negativeVfx, !raising);
    }

    protected override void HideForFight()
    {
        base.HideForFight();
        SetEffect(_positiveVfx, false);
        SetEffect(_negativeVfx, false);
    }
}

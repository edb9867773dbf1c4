/// <summary>Parameter and state names of the game's animator controllers, so callers do not retype strings.</summary>
public static class AnimatorParameters
{
    // Stickman
    /// <summary>Float: actual speed over the maximum (above 1 with a speed boost); scales the run cycle.</summary>
    public const string Speed = "Speed";
    public const string IsRunning = "IsRunning";
    public const string IsAttacked = "IsAttacked";
    /// <summary>Bool: carrying a stack, so the arms hold it up behind the head.</summary>
    public const string IsCarrying = "IsCarrying";
    public const string Sit = "Sit";
    public const string PowerUp = "PowerUp";
    public const string Victory = "Victory";
    public const string Defeat = "Defeat";

    // Dinosaur
    /// <summary>Float: move speed over the maximum; walks above 0.1 and scales the cycle.</summary>
    public const string SpeedMove = "SpeedMove";
    public const string Bite = "Bite";
    /// <summary>Int 0 or 1: which bite the next "Bite" plays.</summary>
    public const string RandomAttack = "RandomAttack";
    public const string GetHit = "GetHit";
    public const string Die = "Die";
    public const string Dead = "Dead";
    public const string Revive = "Revive";
    public const string Roar = "Roar";
    public const string Hatch = "Hatch";

    // Props
    public const string Shoot = "Shoot";
    public const string Appear = "Appear";
    public const string Play = "Play";
}

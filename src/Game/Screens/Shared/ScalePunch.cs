/// <summary>
/// A punch of a scale, stepped by its owner every frame (no tween object): the offset swings
/// <see cref="Vibrato"/> half-waves and dies out linearly; negative swings are damped by the elasticity.
/// </summary>
public struct ScalePunch
{
    float elapsed, duration, amount, elasticity;
    int vibrato;

    public readonly bool Running => duration > 0f && elapsed < duration;
    public readonly int Vibrato => vibrato;

    public void Start(float amount, float duration, int vibrato = 10, float elasticity = 1f)
    {
        this.amount = amount;
        this.duration = MathF.Max(1e-4f, duration);
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        elapsed = 0f;
    }

    public void Stop() => duration = 0f;

    /// <summary>Advances by <paramref name="dt"/> and returns the offset to add to the resting scale (0 once over).</summary>
    public float Step(float dt)
    {
        if (!Running) return 0f;
        elapsed = MathF.Min(duration, elapsed + dt);
        float t = elapsed / duration;
        float s = MathF.Sin(t * MathF.PI * vibrato);
        if (s < 0f) s *= elasticity;
        return amount * s * (1f - t);
    }
}

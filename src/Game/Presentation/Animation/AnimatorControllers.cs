using Kiln.Animation;
using P = AnimatorParameters;
using C = Kiln.Animation.AnimatorCondition;

/// <summary>
/// The controllers of the game's rigs. Each call builds a fresh definition (cheap; clips are shared), so a
/// caller may extend its copy. Add an <see cref="Animator"/> with one of these and drive its parameters.
/// </summary>
public static class AnimatorControllers
{
    /// <summary>
    /// Stickman: Idle, Run and CarryRun (cycle scaled by "Speed"), CarryIdle, Stunned while "IsAttacked",
    /// Sit on "Sit" (riding, held), PowerUp on "PowerUp" (back to idle), Victory and Defeat (held).
    /// </summary>
    public static AnimatorController Stickman()
    {
        var c = new AnimatorController("Stickman", RigJoints.Skeleton)
            .Float(P.Speed).Bool(P.IsRunning).Bool(P.IsAttacked).Bool(P.IsCarrying)
            .Trigger(P.Sit).Trigger(P.PowerUp).Trigger(P.Victory).Trigger(P.Defeat);

        var idle = c.AddState("Idle", StickmanClips.Idle);
        var carryIdle = c.AddState("CarryIdle", StickmanClips.CarryIdle);
        var run = c.AddState("Run", StickmanClips.Run).WithSpeedParameter(P.Speed, 0.6f);
        var carryRun = c.AddState("CarryRun", StickmanClips.CarryRun).WithSpeedParameter(P.Speed, 0.6f);
        var stunned = c.AddState("Stunned", StickmanClips.Stunned);
        c.AddState("Sit", StickmanClips.Sit);
        var powerUp = c.AddState("PowerUp", StickmanClips.PowerUp);
        c.AddState("Victory", StickmanClips.Victory);
        c.AddState("Defeat", StickmanClips.Defeat);
        c.DefaultState = "Idle";

        c.AddAnyStateTransition("Stunned", 0.1f, C.If(P.IsAttacked));
        c.AddAnyStateTransition("Sit", 0.2f, C.If(P.Sit));
        c.AddAnyStateTransition("PowerUp", 0.1f, C.If(P.PowerUp));
        c.AddAnyStateTransition("Victory", 0.2f, C.If(P.Victory));
        c.AddAnyStateTransition("Defeat", 0.3f, C.If(P.Defeat));

        idle.AddTransition("CarryRun", 0.15f, C.If(P.IsRunning), C.If(P.IsCarrying));
        idle.AddTransition("Run", 0.15f, C.If(P.IsRunning));
        idle.AddTransition("CarryIdle", 0.2f, C.If(P.IsCarrying));
        carryIdle.AddTransition("CarryRun", 0.15f, C.If(P.IsRunning));
        carryIdle.AddTransition("Idle", 0.2f, C.IfNot(P.IsCarrying));
        run.AddTransition("Idle", 0.15f, C.IfNot(P.IsRunning));
        run.AddTransition("CarryRun", 0.2f, C.If(P.IsCarrying));
        carryRun.AddTransition("CarryIdle", 0.15f, C.IfNot(P.IsRunning), C.If(P.IsCarrying));
        carryRun.AddTransition("Idle", 0.15f, C.IfNot(P.IsRunning));
        carryRun.AddTransition("Run", 0.2f, C.IfNot(P.IsCarrying));
        stunned.AddTransition("Idle", 0.2f, C.IfNot(P.IsAttacked));
        powerUp.AddTransition(new AnimatorTransition("Idle", 0.25f).WithExitTime(1f));
        return c;
    }

    /// <summary>
    /// Dinosaur: Hatch (default, then idle), Idle and Walk by "SpeedMove", Bite or BiteSide on "Bite" by
    /// "RandomAttack" (each bite raises "Shoot" once, at its hit moment), Roar on "Roar" (raises "Shoot"),
    /// Die on "Die" (held; raises "Dead"), Revive on "Revive", and a GetHit flinch over any of them.
    /// </summary>
    public static AnimatorController Dinosaur()
    {
        var c = new AnimatorController("Dinosaur", RigJoints.Skeleton)
            .Float(P.SpeedMove).Int(P.RandomAttack).Bool(P.Dead)
            .Trigger(P.Bite).Trigger(P.GetHit).Trigger(P.Die).Trigger(P.Revive).Trigger(P.Roar).Trigger(P.Hatch);

        var hatch = c.AddState("Hatch", DinosaurClips.Hatch);
        var idle = c.AddState("Idle", DinosaurClips.Idle);
        var walk = c.AddState("Walk", DinosaurClips.Walk).WithSpeedParameter(P.SpeedMove, 0.35f);
        var bite = c.AddState("Bite", DinosaurClips.Bite);
        var biteSide = c.AddState("BiteSide", DinosaurClips.BiteSide);
        var roar = c.AddState("Roar", DinosaurClips.Roar);
        c.AddState("Die", DinosaurClips.Die);
        var revive = c.AddState("Revive", DinosaurClips.Revive);
        c.DefaultState = "Hatch";

        // Death wins over everything else asked in the same frame.
        c.AddAnyStateTransition("Die", 0.15f, C.If(P.Die));
        c.AddAnyStateTransition("Revive", 0.1f, C.If(P.Revive));
        // A new bite restarts the bite, so every "Bite" gets its own hit moment.
        c.AddAnyStateTransition("BiteSide", 0.08f, C.If(P.Bite), C.IfNot(P.Dead), C.Greater(P.RandomAttack, 0.5f)).AllowSelf();
        c.AddAnyStateTransition("Bite", 0.08f, C.If(P.Bite), C.IfNot(P.Dead)).AllowSelf();
        c.AddAnyStateTransition("Roar", 0.15f, C.If(P.Roar), C.IfNot(P.Dead));
        c.AddAnyStateTransition("Hatch", 0f, C.If(P.Hatch)).AllowSelf();
        c.AddOverlay(P.GetHit, DinosaurClips.GetHit);

        hatch.AddTransition(new AnimatorTransition("Idle", 0.2f).WithExitTime(1f));
        idle.AddTransition("Walk", 0.2f, C.Greater(P.SpeedMove, 0.1f));
        walk.AddTransition("Idle", 0.25f, C.Less(P.SpeedMove, 0.1f));
        bite.AddTransition(new AnimatorTransition("Idle", 0.15f).WithExitTime(1f));
        biteSide.AddTransition(new AnimatorTransition("Idle", 0.15f).WithExitTime(1f));
        roar.AddTransition(new AnimatorTransition("Idle", 0.25f).WithExitTime(1f));
        revive.AddTransition(new AnimatorTransition("Idle", 0.2f).WithExitTime(1f));
        return c;
    }

    /// <summary>Gun: a gentle idle bob; "Shoot" kicks it back and raises "Shoot" as the bullets leave.</summary>
    public static AnimatorController Gun()
    {
        var c = new AnimatorController("Gun").Trigger(P.Shoot);
        c.AddState("Idle", PropClips.GunIdle);
        var shoot = c.AddState("Shoot", PropClips.GunShoot);
        c.AddAnyStateTransition("Shoot", 0f, C.If(P.Shoot)).AllowSelf();
        shoot.AddTransition(new AnimatorTransition("Idle", 0.05f).WithExitTime(1f));
        return c;
    }

    /// <summary>
    /// Props: rests as placed; "Appear" pops it in from nothing (a shop preview), "Play" floats it up and
    /// away, ending hidden (a floating text). Either may be fired again to replay.
    /// </summary>
    public static AnimatorController Pop()
    {
        var c = new AnimatorController("Pop").Trigger(P.Appear).Trigger(P.Play);
        c.AddState("Rest", PropClips.Rest);
        c.AddState("Appear", PropClips.Appear);
        c.AddState("Play", PropClips.FloatUp);
        c.AddAnyStateTransition("Appear", 0f, C.If(P.Appear)).AllowSelf();
        c.AddAnyStateTransition("Play", 0f, C.If(P.Play)).AllowSelf();
        return c;
    }

    /// <summary>A pointer (the arrow over the player's egg): bobs and turns for as long as it is shown.</summary>
    public static AnimatorController Bob()
    {
        var c = new AnimatorController("Bob");
        c.AddState("Bob", PropClips.Bob);
        return c;
    }
}

namespace Farrowdale.SimpleAnimation;

/// <summary>When an animation component shows itself without being asked.</summary>
public enum TimeTriggerAnim { NotSet = 0, OnEnable = 1, OnStart = 2 }

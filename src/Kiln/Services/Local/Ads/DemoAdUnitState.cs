namespace Kiln.Services.Local;

/// <summary>What an ad unit of the demo network is doing, as its debugger lists it.</summary>
public enum DemoAdUnitState { Idle, Loading, Ready, Showing, Failed }

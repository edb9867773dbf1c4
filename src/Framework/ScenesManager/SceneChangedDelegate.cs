namespace Farrowdale.ScenesManager;

/// <summary>A screen registered, or an added screen finished hiding.</summary>
public delegate void SceneChangedDelegate(Controller sender);

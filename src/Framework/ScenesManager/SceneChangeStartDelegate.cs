namespace Farrowdale.ScenesManager;

/// <summary>A Load is starting towards <paramref name="targetSceneName"/>.</summary>
public delegate void SceneChangeStartDelegate(string targetSceneName);

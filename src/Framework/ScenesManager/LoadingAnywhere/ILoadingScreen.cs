using Kiln;

namespace Farrowdale.Utils;

/// <summary>A loading overlay that <see cref="LoadingAnywhere"/> can show over whatever is on screen.</summary>
public interface ILoadingScreen
{
    float GetProgress();
    void SetProgress(float value);
    void Show(Action? onShown);
    void Hide(Action? onHide);
    Entity GetGameObject();
}

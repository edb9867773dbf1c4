using Kiln;

namespace Farrowdale.ScenesManager;

public static partial class Manager
{
    /// <summary>What one screen was opened with: the data for its <c>OnActive</c>, its callbacks, its scene and sort order.</summary>
    public sealed class SceneData
    {
        public enum State { Loading = 0, Loaded = 1, Showing = 2, Unloaded = 3 }

        /// <summary>Handed unchanged to the screen's <c>OnActive</c>.</summary>
        public object? data;
        /// <summary>Called each time the screen has finished showing.</summary>
        public Action? onShown;
        /// <summary>Called when an added screen has finished hiding.</summary>
        public Action? onHidden;
        /// <summary>Filled in when the scene has loaded; an added screen is unloaded through it.</summary>
        public Scene? scene;
        public LoadMode loadSceneMode = LoadMode.Single;
        /// <summary>Sort order given to the screen's unsorted canvases; 0 for main screens.</summary>
        public int canvasSortOrder;
        State sceneState = State.Loading;

        public SceneData() { }

        public SceneData(object? data, Action? onShown, Action? onHidden, LoadMode loadSceneMode)
        {
            this.data = data;
            this.onShown = onShown;
            this.onHidden = onHidden;
            this.loadSceneMode = loadSceneMode;
        }

        /// <summary>Never advanced by the manager: it reads <see cref="State.Loading"/>.</summary>
        public State SceneState => sceneState;

        public void SetCanvasSortOrder(int canvasOrder) => canvasSortOrder = canvasOrder;
    }
}

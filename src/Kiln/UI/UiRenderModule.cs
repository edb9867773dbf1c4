/*
 * Walks the draw list of each active canvas on every Render call and hands the widgets to one
 * shared painter, which Shutdown releases.
 */
namespace Kiln.UI;

/// <summary>Draws every canvas after the 3D renderer, lowest sort order first, in tree order within a canvas.</summary>
public sealed class UiRenderModule : EngineModule
{
    readonly RaylibUiPainter painter = new();

    public override int Order => 210;

    protected internal override void Render()
    {
        var ui = UiModule.For(Engine);
        if (ui == null) return;
        var canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var w = list[i];
                if (w.IsDestroyed || !w.IsActiveAndEnabled || w.DrawAlpha <= 0f) continue;
                // Set for each widget because the painter is shared and would otherwise keep the
                // previous widget's clip.
                painter.SetClip(w.Clipped, w.ClipRect);
                // Caught per widget, so one that throws is logged and the rest of the canvas still
                // draws.
                try { w.Draw(painter); }
                catch (Exception ex) { Log.Exception($"Drawing {w}", ex); }
            }
            painter.Finish();
        }
    }

    protected internal override void Shutdown() => painter.Release();
}

namespace BrickHatch.Samples;

/// <summary>What the sample popup is opened with; it reaches the popup's <c>OnActive</c> as it was passed.</summary>
public sealed class SamplePopupData
{
    public string Title = "Popup";
    public string Message = "";
    public string ButtonLabel = "OK";
    /// <summary>Freeze the game (time scale 0) while the popup is up; its own animation keeps playing.</summary>
    public bool PausesGame;
    /// <summary>Called with true for the main button, false for the close cross or the back key.</summary>
    public Action<bool>? OnAnswer;
}

/// <summary>The buttons of a message popup: one OK, or Yes and No.</summary>
public enum PopupType
{
    OK = 0,
    YES_NO = 1,
}

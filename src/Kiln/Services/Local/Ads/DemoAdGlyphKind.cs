namespace Kiln.Services.Local;

/// <summary>The small symbols the demo ads draw: close crosses, stars, chevrons, the play mark.</summary>
public enum DemoAdGlyphKind { Close, Star, ChevronDown, ChevronUp, ChevronRight, Play, Info, Check, Shield }

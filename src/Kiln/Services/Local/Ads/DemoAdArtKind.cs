namespace Kiln.Services.Local;

/// <summary>The scene a creative's art paints.</summary>
public enum DemoAdArtKind { Pond, Orchard, Cake, Rocket, Derby, Lagoon }

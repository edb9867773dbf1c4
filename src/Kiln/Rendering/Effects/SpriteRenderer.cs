using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// A picture in the world: a quad of <see cref="Size"/> world units tall, tinted by <see cref="Color"/>.
/// A billboard turns to the camera; otherwise it lies in its entity's XY plane facing +Z.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public float Size = 1f;
    public bool Billboard = true;
    public Vector3 Offset;

    protected override void OnEnabled() => RenderWorld.Of(Entity.Engine!).Sprites.Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).Sprites.Remove(this);
}

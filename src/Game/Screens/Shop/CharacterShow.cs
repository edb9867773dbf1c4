using Kiln;
using Kiln.Rendering;

/// <summary>The big preview: the stand the worn stickman turns on, its studio camera and the stickman shown now.</summary>
[CopiedWithOwner]
public sealed class CharacterShow
{
    public Transform? _characterPivot;
    public Camera? _camera;
    public Entity? _currentCharacter;
}

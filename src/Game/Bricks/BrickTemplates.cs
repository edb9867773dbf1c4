using Kiln;

/// <summary>Templates of the brick holder the level places on the map.</summary>
public static class BrickTemplates
{
    public const string BRICK_HOLDER = "Bricks/BrickHolder";

    public static void Register()
    {
        Assets.RegisterTemplate(BRICK_HOLDER, BuildHolder);
    }

    static Entity BuildHolder()
    {
        var holder = Entity.NewTemplate("BrickHolder");
        holder.Add<BrickHolder>();
        var brickRig = Assets.Exists("Rigs/Brick") ? Assets.Load<Entity>("Rigs/Brick") : null;
        var brick = brickRig != null ? Entity.Instantiate(brickRig, holder.Transform) : new Entity("Brick", holder.Transform);
        brick.Name = "Brick";
        brick.Layer = GameConsts.BRICK_lAYER;
        brick.Add<BrickController>();
        return holder;
    }
}

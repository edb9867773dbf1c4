using System.Numerics;

/// <summary>What the joystick and the bots steer: a world direction whose length is the speed fraction (0 to 1).</summary>
public interface IControllable
{
    void Move(Vector3 direction);
}

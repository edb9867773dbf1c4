namespace Kiln.Animation;

/// <summary>Writes the pose of a clip at <paramref name="time"/> seconds (0 to the clip's length) into <paramref name="pose"/>.</summary>
public delegate void PoseSampler(RigPose pose, float time, float length);

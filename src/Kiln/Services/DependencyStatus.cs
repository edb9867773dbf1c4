namespace Kiln.Services;

/// <summary>Outcome of the analytics service's dependency check; anything but <see cref="Available"/> means no analytics this run.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    UpdateRequired,
    Unavailable,
}

namespace Kiln.Services;

/// <summary>The one user id of this install, for every service that asks for one.</summary>
public interface IUserIdentity
{
    /// <summary>Random, made on the first start of an install and kept from then on.</summary>
    string UserId { get; }
}

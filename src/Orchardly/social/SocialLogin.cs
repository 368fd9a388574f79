namespace Orchardly;

/// <summary>
/// The social-network login as the score client needs it: whether a player is logged in and
/// their user id (decimal digits). The social login registers its implementation as the host's
/// singleton; with none registered, or nobody logged in, no score is posted.
/// </summary>
public interface ISocialLogin
{
    bool IsLoggedIn { get; }
    string UserId { get; }
}

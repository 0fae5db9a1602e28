namespace Torvela.Platform.Seams;

/// <summary>The platform's game-services sign-in.</summary>
public interface ISignIn
{
    /// <summary>Makes this the active sign-in service.</summary>
    void Activate();

    /// <summary>True when a user is already signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in user's identifier; empty until signed in.</summary>
    string UserId { get; }

    /// <summary>The signed-in user's display name; empty until signed in.</summary>
    string UserName { get; }

    /// <summary>Signs the local user in; <paramref name="done"/> runs later on the frame loop with the outcome.</summary>
    void Authenticate(Action<bool> done);
}

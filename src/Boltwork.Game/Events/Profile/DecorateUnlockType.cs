namespace Boltwork.Game;

/// <summary>What a profile decoration's unlock waits for; <see cref="UserSystemManager.TriggerUnlock"/> re-checks the decorations of one kind.</summary>
public enum DecorateUnlockType
{
    /// <summary>The main level reached.</summary>
    MainLevel,
    /// <summary>Levels won in a row.</summary>
    WinStreak,
    /// <summary>Coins ever spent.</summary>
    UseCoins,
    /// <summary>Sign-in days claimed.</summary>
    DailySigninClaim,
}

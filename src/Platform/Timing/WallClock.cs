namespace Tamerok.Platform;

/// <summary>"Now" for the services (ad capping, notifications, logs). The game never reads the system clock itself.</summary>
public interface IWallClock
{
    /// <summary>The current moment in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The current moment in the machine's time zone.</summary>
    DateTime LocalNow => UtcNow.ToLocalTime();
}

/// <summary>The machine's real clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // The one place the system clock is read.
    /// <inheritdoc />
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told: headless runs and tests.</summary>
public sealed class ManualWallClock(DateTime startUtc) : IWallClock
{
    /// <summary>A clock starting at 2026-01-01 00:00 UTC.</summary>
    public ManualWallClock() : this(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) { }

    /// <inheritdoc />
    public DateTime UtcNow { get; private set; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by) => UtcNow += by;

    /// <inheritdoc />
    public DateTime LocalNow => UtcNow;
}

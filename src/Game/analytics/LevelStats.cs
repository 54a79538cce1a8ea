namespace Schoolyard.Game;

/// <summary>What the event file says of one level (numbered as the player counts, from 1).</summary>
public sealed class LevelStats
{
    public LevelStats(int number) => Number = number;

    public int Number { get; }

    /// <summary>Times the level was chosen on the menu.</summary>
    public int Selected { get; internal set; }

    /// <summary>Times the level's play began.</summary>
    public int Starts { get; internal set; }

    public int Wins { get; internal set; }
    public int Fails { get; internal set; }

    /// <summary>
    /// Attempts: every start, and also an ending that had no start of its own (a retry inside the race or the
    /// disco begins again without the level's start being reported).
    /// </summary>
    public int Tries => Math.Max(Starts, Wins + Fails);

    /// <summary>The most seconds left on a timed level's clock at a win; null when no win carried the time.</summary>
    public float? BestTimeLeft { get; internal set; }

    public bool Won => Wins > 0;

    public bool Played => Starts > 0 || Wins > 0 || Fails > 0;
}

/// <summary>Every level's figures from the event file, with what had to be passed over in it.</summary>
public sealed class AnalyticsSummary
{
    internal AnalyticsSummary(IReadOnlyList<LevelStats> levels) => Levels = levels;

    public IReadOnlyList<LevelStats> Levels { get; }

    /// <summary>Lines read in all, across the file and its older part.</summary>
    public long Lines { get; internal set; }

    /// <summary>Lines that were not a readable event: broken JSON, a missing or wrong-typed field, an overlong line.</summary>
    public long Corrupt { get; internal set; }

    /// <summary>Events of a name the game never writes, or about a level that does not exist.</summary>
    public long Unknown { get; internal set; }

    /// <summary>The last line had no end: the game stopped while writing it. It is counted in <see cref="Corrupt"/> too.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>Why the file could not be read (it exists but is locked, unreadable ...); null when all was read.</summary>
    public string? Problem { get; set; }

    public bool NoPlays => Levels.All(l => !l.Played);

    public long Skipped => Corrupt + Unknown;
}

using Whirlwind.Engine;

namespace Data;

/// <summary>The progress table asset: levels in ascending order of score, the first at score 0.</summary>
public class ProgressLevelSettings : DataAsset
{
    /// <summary>The progress levels, in authored order.</summary>
    public ProgressLevel[] progressLavelData = Array.Empty<ProgressLevel>();
}

namespace Game.Tests.Core.Fixtures;

/// <summary>What every recording fixture manager tells about itself.</summary>
public interface IRecordingManager
{
    string Source { get; }
}

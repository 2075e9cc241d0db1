namespace LaneMerge.Game.Tests.Support;

/// <summary>A test fixture with a world; <see cref="WorldFixtureExtensions"/> gives it the usual look-ups.</summary>
public interface IWorldFixture
{
    EcsWorld World { get; }
}

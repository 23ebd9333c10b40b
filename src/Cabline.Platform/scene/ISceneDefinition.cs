namespace Cabline.Platform;

/// <summary>Builds a scene in steps; each yielded value is the loading progress 0 … 1.</summary>
public interface ISceneDefinition
{
    string Name { get; }
    IEnumerable<float> Build(Scene scene);
}

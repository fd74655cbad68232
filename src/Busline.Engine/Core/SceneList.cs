namespace Busline.Engine;

/// <summary>The scenes of the game in build order, and loading them by name or index.</summary>
public sealed class SceneList
{
    private readonly List<SceneDefinition> _definitions = new();
    private readonly Runtime _runtime;

    internal SceneList(Runtime runtime) => _runtime = runtime;

    public int Count => _definitions.Count;
    public SceneDefinition this[int index] => _definitions[index];

    public void Add(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0) throw new ArgumentException($"A scene named \"{definition.Name}\" is already listed.");
        _definitions.Add(definition);
    }

    public void Add(string name, Action<Scene> build) => Add(new SceneDefinition(name, build));
    public void Add(string name, Func<Scene, IEnumerable<float>> build) => Add(new SceneDefinition(name, build));

    public int IndexOf(string name) => _definitions.FindIndex(d => d.Name == name);

    /// <summary>Loads a scene by name; it replaces the current one at the end of this frame.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named \"{name}\" is in the scene list.", nameof(name));
        Load(i);
    }

    /// <summary>Loads a scene by build index; it replaces the current one at the end of this frame.</summary>
    public void Load(int index)
    {
        Check(index);
        _runtime.RequestLoad(index);
    }

    /// <summary>Builds a scene over the coming frames and lets it replace the current one as soon as it is built.</summary>
    public SceneLoad LoadInBackground(int index)
    {
        Check(index);
        return _runtime.RequestBackgroundLoad(index);
    }

    public SceneLoad LoadInBackground(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named \"{name}\" is in the scene list.", nameof(name));
        return LoadInBackground(i);
    }

    private void Check(int index)
    {
        if (index < 0 || index >= _definitions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Build index {index} is not in the scene list (0 to {_definitions.Count - 1}).");
    }
}

namespace Sendero.Platform.Entities;

/// <summary>A stored entity that can be spawned as a copy into the running scene (bullets, drops, sound effects).</summary>
public abstract class Template
{
    protected Template(string path) => Path = path;

    /// <summary>Where the template lives, as scene data names it ("templates/Bala1").</summary>
    public string Path { get; }

    /// <summary>Builds the copy's entity tree in the scene, not yet entered.</summary>
    protected internal abstract Entity Build(Scene scene, Entity? parent);

    public override string ToString() => Path;
}

/// <summary>A template made in code: handy for tests and for content built by the program itself.</summary>
public sealed class CodeTemplate : Template
{
    private readonly Action<Entity> _fill;
    private readonly string _name;

    public CodeTemplate(string path, string name, Action<Entity> fill) : base(path)
    {
        _name = name;
        _fill = fill;
    }

    protected internal override Entity Build(Scene scene, Entity? parent)
    {
        Entity e = scene.CreateEntity(_name, parent);
        e.TemplatePath = Path;
        _fill(e);
        return e;
    }
}

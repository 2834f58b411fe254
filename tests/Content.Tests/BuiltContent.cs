using Content.Build;

namespace Content.Tests;

/// <summary>One content build into a temp folder, shared by every test of the assembly.</summary>
public sealed class BuiltContent : IDisposable
{
    public BuiltContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tabletrick-content-" + Guid.NewGuid().ToString("N"));
        Result = ContentBuilder.Build(Folder);
    }

    public string Folder { get; }

    public ContentBuildResult Result { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}

[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "built content";
}

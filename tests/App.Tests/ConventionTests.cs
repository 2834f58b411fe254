/*
 * Rules that the compiler cannot enforce are checked here in two ways: by reflection over the
 * built assemblies and by searching the source text. LoadSourceAssemblies and SourceFiles feed the
 * tests, and each test gathers its offenders into a list before asserting, so one failure shows
 * them all. The static-field check rests on IsImmutable, which walks a field's type recursively,
 * and on IsGenerated, which leaves out code no one wrote by hand. The lists of exceptions are
 * checked both ways: an unlisted use fails, and so does a listed one that no longer occurs.
 */
using System.CodeDom.Compiler;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace TableTrick.App.Tests;

/// <summary>
/// The layering and state rules checked on every build: no state in C# statics (each world, and
/// each test, must start clean), Raylib only in its backend, and an engine that names no game.
/// </summary>
public sealed partial class ConventionTests
{
    /// <summary>Every assembly built from src/; the App references them all.</summary>
    private static readonly string[] SourceAssemblies =
        ["TableTrick.Engine", "TableTrick.Engine.Raylib", "TableTrick.Game", "TableTrick.Content", "TableTrick"];

    /// <summary>Static fields (or whole types) allowed to change, each with its reason.</summary>
    private static readonly Dictionary<string, string> MutableStaticExceptions = new(StringComparer.Ordinal)
    {
        ["Engine.World.current"] = "the world bound to each thread: thread-static by design",
        ["Engine.Raylib.X11Guard"] = "Xlib's error handlers belong to the process, so what they report to must too",
        ["Engine.Logging.Log.Fallback"] = "where lines go before any world exists: the console, for the whole process",
        ["Engine.Component.HookCache"] = "which hooks a component type overrides: the same answer in every world",
        ["Engine.TreeCopier.FieldCache"] = "the copied fields of a type: the same answer in every world",
        ["Engine.Timing.DelayedCalls.MethodCache"] = "a type's methods by name: the same answer in every world",
        ["Engine.Assets.TemplateFields.Cache"] = "the stored fields of a type: the same answer in every world",
        ["Engine.Assets.TemplateFields.ComponentTypesByName"] = "component types by name: the same answer in every world",
        ["Content.Models.Items.ModelParts.Materials"] = "one material per finish for a whole content build: the files link to each by its one name",
    };

    /// <summary>Types whose readonly instances cannot change.</summary>
    private static readonly Type[] ImmutableTypes =
    [
        typeof(string), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid),
        typeof(Type), typeof(Regex), typeof(System.Globalization.CultureInfo), typeof(System.Text.Json.JsonSerializerOptions), // options lock themselves on first use
    ];

    /// <summary>
    /// These are matched by their open definition, and their type arguments are judged as well:
    /// ImmutableArray of string passes, ImmutableArray of int[] does not.
    /// </summary>
    private static readonly Type[] ImmutableGenerics =
    [
        typeof(ImmutableArray<>), typeof(ImmutableList<>), typeof(ImmutableDictionary<,>), typeof(ImmutableHashSet<>),
        typeof(FrozenSet<>), typeof(FrozenDictionary<,>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>),
        typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>), typeof(Nullable<>), typeof(ReadOnlyMemory<>),
    ];

    [Fact]
    public void No_source_assembly_keeps_state_in_a_mutable_static_field()
    {
        var offenders = new List<string>();
        var excused = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in LoadSourceAssemblies())
        {
            foreach (var type in assembly.GetTypes().Where(t => !IsGenerated(t)))
            {
                // DeclaredOnly reports a field under the type that declares it, which is the name
                // the exception list must use.
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var name = $"{type.FullName}.{field.Name}";
                    // Constants cannot change, and generated fields are not the project's own
                    // state.
                    if (field.IsLiteral || IsGenerated(field))
                    {
                        continue;
                    }

                    // An exception may name one field or a whole type, as X11Guard does; a type
                    // entry covers all of its static fields.
                    if (MutableStaticExceptions.ContainsKey(name) || MutableStaticExceptions.ContainsKey(type.FullName ?? type.Name))
                    {
                        // The key that matched is recorded, the field's before the type's, so that
                        // the last assertion can find entries nothing needed.
                        excused.Add(MutableStaticExceptions.ContainsKey(name) ? name : type.FullName ?? type.Name);
                        continue;
                    }

                    // A field without readonly can be reassigned whatever its type. A readonly one
                    // fixes only the reference, so its type must be immutable too.
                    if (!field.IsInitOnly)
                    {
                        offenders.Add($"{name} ({field.FieldType.Name}) is writable");
                    }
                    else if (!IsImmutable(field.FieldType, []))
                    {
                        offenders.Add($"{name} ({field.FieldType.Name}) is readonly but its contents can change");
                    }
                }
            }
        }

        Assert.True(offenders.Count == 0,
            "Mutable static state (keep it in World.Statics, or use an immutable type):\n  " + string.Join("\n  ", offenders.Order(StringComparer.Ordinal)));

        // An exception whose field has gone must go too, or the list stops saying what is allowed.
        Assert.Empty(MutableStaticExceptions.Keys.Except(excused));
    }

    public static TheoryData<string, string, string> ForbiddenTexts() => new()
    {
        // folder checked, text that must not appear, why
        { "src/Engine", "tabletrick", "the engine names no game" },
        { "src/Engine.Raylib", "tabletrick", "the engine names no game" },
        { "src/Engine", "android.u", "the engine names no game's files" },
    };

    [Theory]
    [MemberData(nameof(ForbiddenTexts))]
    public void A_source_folder_does_not_contain_what_belongs_elsewhere(string folder, string text, string why)
    {
        // Case is ignored, so the lower-case "tabletrick" also finds a namespace or a string
        // spelled "TableTrick". The index starts at 0, hence the 1 added for the line number.
        var hits = SourceFiles(folder)
            .SelectMany(file => File.ReadLines(file).Select((line, i) => (file, line, number: i + 1)))
            .Where(hit => hit.line.Contains(text, StringComparison.OrdinalIgnoreCase))
            .Select(hit => $"{Path.GetRelativePath(RepoRoot, hit.file)}:{hit.number}: {hit.line.Trim()}")
            .ToList();
        Assert.True(hits.Count == 0, $"\"{text}\" in {folder} ({why}):\n  " + string.Join("\n  ", hits));
    }

    /// <summary>What the game may take from the world's services: only what its host hands in, each with its reason.</summary>
    private static readonly Dictionary<string, string> GameServices = new(StringComparer.Ordinal)
    {
        ["GraphicsInfo"] = "the window host's graphics limits",
        ["IBaseSDK"] = "a host's own platform side in place of the desktop one",
        ["IBackKeyDialogs"] = "the dialogs the back key reaches, handed to the app by the dialog manager",
        ["IWindowControl"] = "the window host's full-screen switch, for the keys",
    };

    [Fact]
    public void The_game_reaches_its_own_parts_through_their_managers_not_world_services()
    {
        var uses = SourceFiles("src/Game")
            .SelectMany(file => File.ReadLines(file).Select((line, i) => (file, line, number: i + 1)))
            .SelectMany(hit => ServiceUse().Matches(hit.line).Select(m => (hit.file, hit.number, type: m.Groups["type"].Value)))
            .ToList();
        // An untyped call leaves the type group empty. That is no key of the list, so the call is
        // reported rather than passed over.
        var offenders = uses
            .Where(use => !GameServices.ContainsKey(use.type))
            .Select(use => $"{Path.GetRelativePath(RepoRoot, use.file)}:{use.number}: {(use.type.Length == 0 ? "an untyped service" : use.type)}")
            .ToList();
        Assert.True(offenders.Count == 0, "world services in the game beyond what the host hands in (reach the part through its manager's Instance):\n  " + string.Join("\n  ", offenders));
        // A listed service that the game no longer uses fails here, which keeps the list true.
        Assert.Empty(GameServices.Keys.Except(uses.Select(u => u.type)));
    }

    /// <summary>
    /// Takes the type from a typed call: "Services.Find&lt;GraphicsInfo&gt;(" gives GraphicsInfo,
    /// while "Services.Set(" matches with an empty type.
    /// </summary>
    [GeneratedRegex(@"Services\.(?:Set|Find)(?:<(?<type>\w+)>)?\(")]
    private static partial Regex ServiceUse();

    [Fact]
    public void Raylib_calls_stay_in_the_raylib_backend()
    {
        var hits = new List<string>();
        foreach (var file in SourceFiles("src").Where(f => !InFolder(f, "src/Engine.Raylib")))
        {
            var number = 0;
            foreach (var line in File.ReadLines(file))
            {
                number++;
                if (RaylibCall().IsMatch(line))
                {
                    hits.Add($"{Path.GetRelativePath(RepoRoot, file)}:{number}: {line.Trim()}");
                }
            }
        }

        Assert.True(hits.Count == 0, "Raylib called outside src/Engine.Raylib:\n  " + string.Join("\n  ", hits));

        // The compiled references are checked besides the text. The app assembly "TableTrick" may
        // refer to Raylib-cs, yet its sources still went through the text search above.
        var referencing = LoadSourceAssemblies()
            .Where(a => a.GetName().Name is not ("TableTrick.Engine.Raylib" or "TableTrick"))
            .Where(a => a.GetReferencedAssemblies().Any(r => r.Name == "Raylib-cs"))
            .Select(a => a.GetName().Name);
        Assert.Empty(referencing);
    }

    [Fact]
    public void The_engine_names_none_of_the_game_classes()
    {
        var engine = LoadSourceAssemblies().Where(a => a.GetName().Name is "TableTrick.Engine" or "TableTrick.Engine.Raylib").ToList();
        // A name that both sides declare would flag the engine's use of its own type, so the
        // engine's names are taken out of the game's set.
        var engineNames = engine.SelectMany(a => a.GetTypes()).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);

        // Compound names (GMManager, NPCCtr, AppData): a plain word such as "Paths" may mean anything.
        var gameTypes = LoadSourceAssemblies().Single(a => a.GetName().Name == "TableTrick.Game").GetTypes()
            .Where(t => !IsGenerated(t) && !t.IsGenericType && t.Name.Count(char.IsUpper) >= 2 && !engineNames.Contains(t.Name))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
        // If the filter above ever let nothing through, the search would pass without checking
        // anything; this known class guards against that.
        Assert.Contains("GMManager", gameTypes);
        var hits = new List<string>();
        foreach (var file in SourceFiles("src/Engine").Concat(SourceFiles("src/Engine.Raylib")))
        {
            // The whole text is split into words, so a game class named in a comment or a string
            // counts as a hit too.
            var words = Word().Matches(File.ReadAllText(file)).Select(m => m.Value).Distinct(StringComparer.Ordinal);
            hits.AddRange(words.Where(gameTypes.Contains).Select(w => $"{Path.GetRelativePath(RepoRoot, file)}: {w}"));
        }

        Assert.True(hits.Count == 0, "The engine names game classes:\n  " + string.Join("\n  ", hits));
    }

    /// <summary>
    /// Decides whether a readonly field of this type is fixed all the way down. The checks run from
    /// the sure cases to the general one, and their order matters: the listed generic interfaces
    /// must be accepted before interfaces are refused. The seen set must be new and empty for each
    /// field examined, and is shared by the recursive calls.
    /// </summary>
    private static bool IsImmutable(Type type, HashSet<Type> seen)
    {
        // Types derived from Delegate, Encoding and MemberInfo are accepted as a group, because
        // the declared type is often the base while the value is of a derived class.
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || ImmutableTypes.Contains(type)
            || typeof(Delegate).IsAssignableFrom(type) || typeof(System.Text.Encoding).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type))
        {
            return true;
        }

        // The elements of a readonly array can still be written, and a plain interface says
        // nothing about what stands behind it.
        if (type.IsArray || type.IsInterface && !type.IsGenericType)
        {
            return false;
        }

        if (type.IsGenericType && ImmutableGenerics.Contains(type.GetGenericTypeDefinition()))
        {
            return type.GetGenericArguments().All(a => IsImmutable(a, seen));
        }

        // Generic interfaces outside the list end here, as do abstract classes, whose subclasses
        // could add writable fields.
        if (type.IsInterface || type.IsAbstract && !type.IsSealed)
        {
            return false;
        }

        // A value type (its readonly copy cannot be written) or a sealed class made of readonly
        // fields, all of immutable types: records and readonly structs pass.
        if (!type.IsValueType && !type.IsSealed)
        {
            return false;
        }

        // A type met again is not examined twice, which stops the recursion for types that refer
        // to themselves. In a sealed record Node with a field of type Node, the inner visit
        // returns true and Node's other fields settle the answer.
        if (!seen.Add(type))
        {
            return true;
        }

        // Fields of a value type need not be readonly themselves, since the readonly field holding
        // the value protects them, but their types must still pass.
        return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => (type.IsValueType || f.IsInitOnly) && IsImmutable(f.FieldType, seen));
    }

    /// <summary>
    /// The backing field of an auto-property carries the compiler's mark but holds state someone
    /// declared, so it is not counted as generated. Members nested in a generated type are, through
    /// the recursion on the declaring type.
    /// </summary>
    private static bool IsGenerated(MemberInfo member) =>
        member.IsDefined(typeof(CompilerGeneratedAttribute)) && !member.Name.EndsWith("k__BackingField", StringComparison.Ordinal)
        || member.IsDefined(typeof(GeneratedCodeAttribute))
        || member.DeclaringType is { } declaring && IsGenerated(declaring);

    private static IEnumerable<Assembly> LoadSourceAssemblies() => SourceAssemblies.Select(name => Assembly.Load(name));

    private static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the solution file, so the tests do
    /// not depend on the working directory. It throws when it passes the root without finding one.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "TableTrick.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"No TableTrick.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// The obj and bin folders are skipped because they hold build output, including generated .cs
    /// files, which would give false hits.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(Path.Combine(RepoRoot, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    /// <summary>
    /// A path outside the folder comes out relative with a leading "..": src/Game/A.cs seen from
    /// src/Engine.Raylib is ../Game/A.cs.
    /// </summary>
    private static bool InFolder(string file, string folder) =>
        Path.GetRelativePath(Path.Combine(RepoRoot, folder), file) is var relative && !relative.StartsWith("..", StringComparison.Ordinal);

    /// <summary>
    /// The lookbehind refuses a name that is part of a longer one, so "Raylib.DrawText" is a hit
    /// but "Engine.Raylib.X11Guard" is not. The namespace Raylib_cs is a hit wherever it stands as
    /// a whole word.
    /// </summary>
    [GeneratedRegex(@"\bRaylib_cs\b|(?<![\w.])(Raylib|Rlgl)\.[A-Z]")]
    private static partial Regex RaylibCall();

    /// <summary>
    /// Takes whole identifiers, so a class name inside a longer word does not count.
    /// </summary>
    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Word();
}

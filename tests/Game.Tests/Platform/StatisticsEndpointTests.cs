/*
 * Checks how the statistics address is built from a setting and which source wins.
 * Net.HTTP.Endpoint turns a setting into the address requested, while
 * BuildSettings.WithEnvironment lays the environment variable over the values of the file. The
 * last test loads the settings file that lies beside the test binaries.
 */
namespace Game.Tests.Platform;

/// <summary>Where the statistics endpoint comes from: the build settings file, then the environment.</summary>
public sealed class StatisticsEndpointTests
{
    /// <summary>
    /// The service path is added only to a bare host, and a trailing slash is not doubled. An
    /// address with a path of its own stays as written.
    /// </summary>
    public static TheoryData<string?, string> Settings => new()
    {
        { null, "" },
        { "", "" },
        { "   ", "" },
        { "https://stats.example.com", "https://stats.example.com" + Net.HTTP.Path },
        { "https://stats.example.com/", "https://stats.example.com" + Net.HTTP.Path },
        { "http://127.0.0.1:8080", "http://127.0.0.1:8080" + Net.HTTP.Path },
        { "https://stats.example.com/api/Statical/index", "https://stats.example.com/api/Statical/index" },
        { "https://stats.example.com/other/path", "https://stats.example.com/other/path" },

        // Not an address: kept, so the request fails and says why.
        { "stats.example.com", "stats.example.com" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void ABareHostGetsTheServicePathAndAFullAddressIsKept(string? setting, string endpoint) =>
        Assert.Equal(endpoint, Net.HTTP.Endpoint(setting));

    /// <summary>
    /// Only null falls back to the file's address; a variable that is set replaces it.
    /// </summary>
    public static TheoryData<string?, string> Variables => new()
    {
        // the variable's value (null: not set), the endpoint that results over the file's "https://file.example.com"
        { null, "https://file.example.com" },
        { "https://env.example.com", "https://env.example.com" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Variables))]
    public void TheStatisticsVariableOverridesTheFileEvenToTurnItOff(string? variable, string endpoint)
    {
        var file = new BuildSettings { StatisticsUrl = "https://file.example.com", StatisticsDeviceId = "TT0000DESKTOP01" };

        // The lookup answers for the address variable alone and gives null for other names, so the
        // device id has to come through from the file.
        var settings = BuildSettings.WithEnvironment(file, name => name == BuildSettings.StatisticsUrlVariable ? variable : null);

        Assert.Equal((endpoint, "TT0000DESKTOP01"), (settings.StatisticsUrl, settings.StatisticsDeviceId));
    }

    [Fact]
    public void TheShippedSettingsLeaveStatisticsOff()
    {
        var shipped = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
        Assert.Equal(string.Empty, shipped.StatisticsUrl);
        Assert.Matches("^[A-Z0-9]{15}$", shipped.StatisticsDeviceId);
    }
}

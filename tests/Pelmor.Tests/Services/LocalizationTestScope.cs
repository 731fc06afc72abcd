using System.Globalization;
using Pelmor.Game.Services;

namespace Pelmor.Tests.Services;

/// <summary>The localisation manager and the thread culture are shared by the whole run: these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalizationCollection
{
    public const string Name = "Localization";
}

/// <summary>Gives each test a fresh manager and puts the culture and the loader back afterwards.</summary>
public abstract class LocalizationTestScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    protected LocalizationTestScope()
    {
        LocalizationManager.ResetForTests();
    }

    /// <summary>Serves tables from memory instead of the content folder; a path not given has no table.</summary>
    protected static void UseTables(params (string path, string? json)[] tables)
    {
        var byPath = tables.ToDictionary(t => t.path, t => t.json);
        LocalizationManager.TextLoader = p => byPath.GetValueOrDefault(p);
    }

    public void Dispose()
    {
        LocalizationManager.ResetForTests();
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        GC.SuppressFinalize(this);
    }
}

using System.Reflection;

namespace Fretline.Platform.Files;

/// <summary>Text resources of the application, by name: files embedded as "Fretline.Resources.&lt;name&gt;".</summary>
public static class TextResources
{
    private const string Prefix = "Fretline.Resources.";
    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = [];

    /// <summary>Adds an assembly whose embedded resources can be loaded by name.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Contains(assembly))
                Assemblies.Add(assembly);
        }
    }

    /// <summary>The text of the resource with the name, or null when there is none.</summary>
    public static string? Load(string name)
    {
        lock (Gate)
        {
            foreach (var assembly in Assemblies)
            {
                using var stream = assembly.GetManifestResourceStream(Prefix + name);
                if (stream == null)
                    continue;
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
            }
        }
        return null;
    }

    /// <summary>The names of every registered text resource.</summary>
    public static IReadOnlyList<string> Names()
    {
        var names = new List<string>();
        lock (Gate)
        {
            foreach (var assembly in Assemblies)
            {
                foreach (var resource in assembly.GetManifestResourceNames())
                {
                    if (resource.StartsWith(Prefix, StringComparison.Ordinal))
                        names.Add(resource[Prefix.Length..]);
                }
            }
        }
        return names;
    }
}

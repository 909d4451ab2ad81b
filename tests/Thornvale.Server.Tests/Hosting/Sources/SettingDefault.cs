using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Tests.Hosting.Sources;

/// <summary>One server setting as its options class declares it: the key under "Server:" ("Match:Threads"), the
/// default a fresh <see cref="ServerSettings"/> holds, and the class and property that set it.</summary>
internal sealed record SettingDefault(string Key, object Value, string Owner)
{
    /// <summary>Every setting the configuration binder fills, in declaration order: each public property with a
    /// public setter, nested options classes walked into.</summary>
    public static IReadOnlyList<SettingDefault> All()
    {
        var all = new List<SettingDefault>();
        Walk(new ServerSettings(), "", all);
        return all;
    }

    /// <summary>The section a key sits in ("Match" for "Match:Threads", "" at the top) and its own name.</summary>
    public static (string Section, string Name) Split(string key) =>
        key.LastIndexOf(':') is var colon and >= 0 ? (key[..colon], key[(colon + 1)..]) : ("", key);

    public string Section => Split(Key).Section;

    public string Name => Split(Key).Name;

    /// <summary>Empty text and 0 stand for something found at run time (the bind address, the port listened on):
    /// the README may say what instead of showing the value.</summary>
    public bool StandsForSomething => Value is "" or 0;

    /// <summary>The value as a README cell shows it between backticks.</summary>
    public string Shown => Value switch
    {
        bool b => b ? "true" : "false",
        string text => text,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Json,
    };

    /// <summary>The value as a JSON literal (a list as a JSON array).</summary>
    public string Json => Value switch
    {
        bool or int or long or double or decimal => Shown,
        string or Enum => JsonSerializer.Serialize(Shown),
        _ => JsonSerializer.Serialize(Value),
    };

    private static void Walk(object options, string prefix, List<SettingDefault> into)
    {
        foreach (var property in options.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            var value = property.GetValue(options);
            string key = prefix + property.Name;
            if (IsSection(property.PropertyType) && value is not null)
            {
                Walk(value, key + ":", into);
            }
            else
            {
                // No value (a nullable setting left unset) is shown as an empty one.
                into.Add(new SettingDefault(key, value ?? "", options.GetType().Name + "." + property.Name));
            }
        }
    }

    // A section is one of our options classes; anything else (numbers, text, enums, a list) is one setting's value.
    private static bool IsSection(Type type) => type.IsClass && type != typeof(string) && type.Namespace?.StartsWith("Thornvale.", StringComparison.Ordinal) == true;
}

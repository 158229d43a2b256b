using System.Reflection;
using Flipora.Services.Setup;

namespace Flipora;

/// <summary>What <c>flipora --version</c> prints: the version, and the commit the program was built from with its date.</summary>
internal static class BuildInfo
{
    public static string VersionLine => $"Flipora {GameSession.AppVersion} ({Metadata("Commit")}, {Metadata("CommitDate")})";

    private static string Metadata(string key)
    {
        foreach (var attribute in typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == key && !string.IsNullOrEmpty(attribute.Value))
            {
                return attribute.Value;
            }
        }
        return "unknown";
    }
}

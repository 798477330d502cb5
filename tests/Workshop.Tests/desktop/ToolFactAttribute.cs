namespace Workshop.Tests.Desktop;

/// <summary>A test that runs the named programs; without them on this machine it says it is skipped and what to install.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    /// <param name="debianPackages">What to install for them (.ci/run does).</param>
    public ToolFactAttribute(string debianPackages, params string[] tools)
    {
        var missing = tools.Where(t => !DisplayFactAttribute.OnPath(t)).ToList();
        if (missing.Count > 0) Skip = $"needs {string.Join(", ", missing)} (apt-get install {debianPackages}; .ci/run does)";
    }
}

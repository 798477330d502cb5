using System.Reflection;
using Workshop.Platform;
using Xunit.Sdk;

[assembly: Workshop.Tests.Core.NoWorldCarriesOver]

namespace Workshop.Tests.Core;

/// <summary>
/// After each test its thread has no current world again, so a test that reaches the game's
/// state before it has made its own world fails at once instead of quietly using the world of
/// the test that ran before it on that thread.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoWorldCarriesOverAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => World.LeaveCurrent();
}

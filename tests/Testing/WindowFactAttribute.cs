namespace Testing;

/// <summary>A test that needs a display (run under xvfb-run); skipped without one.</summary>
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestRun.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

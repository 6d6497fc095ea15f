namespace Kelvaro.Benchmark;

/// <summary>What the runner does after the last benchmark of its list.</summary>
public enum FinishAction
{
    /// <summary>Quit the application.</summary>
    Exit = 0,
    /// <summary>Nothing more; the overlay stays.</summary>
    ShowStats = 1,
    /// <summary>Load the main menu (build index 0).</summary>
    MainMenu = 2,
    /// <summary>Nothing more.</summary>
    Nothing = 3,
}

/// <summary>Kind of benchmark; both kinds run the same way.</summary>
public enum BenchmarkType
{
    /// <summary>A scene fly-through.</summary>
    Scene = 0,
    /// <summary>A shader test scene.</summary>
    Shader = 1,
}

/// <summary>How a benchmark camera moves.</summary>
public enum BenchmarkCameraType
{
    /// <summary>Only switched on.</summary>
    Static = 0,
    /// <summary>Flown along its dolly track, one pass per run.</summary>
    FlyThrough = 1,
}

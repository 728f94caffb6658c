/*
 * Adds a spinner to a titled window, which AppManager shows by name.
 */
using System.Numerics;
using QalVindr.Platform.Scene;

namespace QalVindr.scene.Windows;

/// <summary>Builds the loading window, named like its state.</summary>
public static class LoadingWindowBuilder
{
    /// <summary>
    /// Must equal AppManager.STATE_LOADING_STATE exactly, since showWindow compares names
    /// ordinally.
    /// </summary>
    public const string Name = "LoadingScreen";

    public static UIObject Build(UIObject canvas)
    {
        var window = WindowBuilder.CreateTitledWindow(canvas, Name, "Loading");
        Spinner.Add(window, Theme.Accent, 56, new Vector2(0, -40));
        return window;
    }
}

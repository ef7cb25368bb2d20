/*
 * Runs DisplayProbe.Problem on a made-up environment and a file system in which at most one path
 * exists, so the machine's own display plays no part. Both theories go through Check, the first
 * with a runtime folder and the second without. A null expectation means that a display was found;
 * otherwise the message has only to start with the given text.
 */
namespace Tamerok.Desktop.Tests;

public class DisplayProbeTests
{
    /// <summary>
    /// :99 and :99.0 lead to the same socket X99, so the screen number after the dot does not
    /// count. localhost:10.0 passes although no socket exists.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "no display")]
    [InlineData(":99", null, "/tmp/.X11-unix/X99", null)]
    [InlineData(":99.0", null, "/tmp/.X11-unix/X99", null)]
    [InlineData(":98", null, "/tmp/.X11-unix/X99", "no X server answers on DISPLAY :98")]
    [InlineData("localhost:10.0", null, null, null)]
    [InlineData(":abc", null, null, "DISPLAY ':abc' is not of the form :N")]
    [InlineData(null, "wayland-0", "/run/user/1000/wayland-0", null)]
    [InlineData(null, "wayland-1", "/run/user/1000/wayland-0", "no display")]
    public void A_window_is_tried_only_when_a_display_answers(string? display, string? wayland, string? socket, string? problemStart) =>
        Check(display, wayland, "/run/user/1000", socket, problemStart);

    [Theory]
    [InlineData(null, "wayland-0", "/run/user/0/wayland-0", "no display")]
    [InlineData(":99", "wayland-0", "/tmp/.X11-unix/X99", null)]
    [InlineData(null, "/run/user/1000/wayland-0", "/run/user/1000/wayland-0", null)]
    public void Without_a_runtime_folder_only_an_absolute_wayland_socket_counts(string? display, string? wayland, string? socket, string? problemStart) =>
        Check(display, wayland, null, socket, problemStart);

    private static void Check(string? display, string? wayland, string? runtime, string? socket, string? problemStart)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };

        // With a null socket no path matches, so nothing exists.
        var problem = DisplayProbe.Problem(k => env.GetValueOrDefault(k), path => path == socket);

        if (problemStart is null) Assert.Null(problem);
        else Assert.StartsWith(problemStart, problem);
    }
}

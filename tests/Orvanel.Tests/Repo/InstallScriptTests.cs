/*
 * Cuts the install script out of publish.sh, runs it with sh in a temporary folder and checks the
 * menu entry and icon it installs. ExecProgram then decodes the entry's Exec line back to a plain
 * path, which must equal the program's path in that folder, whatever characters the name holds.
 */
using System.Diagnostics;
using System.Text;

namespace Orvanel.Tests.Repo;

/// <summary>The Linux install script that publishing writes, run from a folder whose name is awkward.</summary>
public sealed class InstallScriptTests
{
    /// <summary>The script as publish.sh writes it beside the program.</summary>
    static string InstallScript()
    {
        var publish = File.ReadAllText(Path.Combine(RepoPaths.Root, "packaging", "publish.sh"));
        // The quoted marker makes this a here-document in which the shell expands nothing, so the
        // text between the markers is exactly what gets written. The slice stops before the last
        // line break, which is added back.
        const string open = "<<'SH'\n";
        int start = publish.IndexOf(open, StringComparison.Ordinal) + open.Length;
        int end = publish.IndexOf("\nSH\n", start, StringComparison.Ordinal);
        return publish[start..end] + "\n";
    }

    /// <summary>The program an Exec line starts: the file's string escapes undone, then its quoting, then "%%".</summary>
    static string ExecProgram(string line)
    {
        // The order of the two passes matters. One backslash in a folder name stands as four in
        // the file: this pass leaves two and the next leaves one.
        var value = new StringBuilder();
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length)
            {
                char c = line[++i];
                value.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException("bad escape \\" + c) });
            }
            else value.Append(line[i]);
        }
        var v = value.ToString();
        Assert.StartsWith("\"", v);
        Assert.EndsWith("\"", v);
        // Skips the outer quotes, takes the character after a backslash as it is and turns "%%"
        // into "%". A bare quote, backtick or dollar sign fails the test.
        var program = new StringBuilder();
        for (int i = 1; i < v.Length - 1; i++)
        {
            if (v[i] == '\\') program.Append(v[++i]);
            else if (v[i] == '%') { Assert.Equal('%', v[++i]); program.Append('%'); }
            else
            {
                Assert.DoesNotContain(v[i], "\"`$");
                program.Append(v[i]);
            }
        }
        return program.ToString();
    }

    [Theory]
    [InlineData("Orvanel")]
    [InlineData("Games & Co")]
    [InlineData("a|b 100% \"best\" $HOME `x` back\\slash")]
    public async Task The_menu_entry_starts_the_program_in_the_folder_it_was_installed_from(string folderName)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var here = Path.Combine(dir.Path, folderName);
        Directory.CreateDirectory(here);
        File.WriteAllText(Path.Combine(here, "install.sh"), InstallScript());
        File.Copy(Path.Combine(RepoPaths.Root, "packaging", "linux", "orvanel.desktop"), Path.Combine(here, "orvanel.desktop"));
        File.Copy(Path.Combine(RepoPaths.Root, "packaging", "linux", "orvanel.png"), Path.Combine(here, "orvanel.png"));

        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes the path as one argument, so its spaces and quotes need no escaping
        // here.
        info.ArgumentList.Add(Path.Combine(here, "install.sh"));
        // Sends the installed files into the temporary folder and not into the user's own menu.
        info.Environment["XDG_DATA_HOME"] = dir.File("xdg");
        using var p = Process.Start(info)!;
        // One stream is read in the background while the other is read to its end, so the script
        // cannot block on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20000));
        Assert.True(p.ExitCode == 0, error);

        var entry = File.ReadAllLines(Path.Combine(dir.File("xdg"), "applications", "orvanel.desktop"));
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Equal(Path.Combine(here, "Orvanel.Desktop"), ExecProgram(exec["Exec=".Length..]));
        Assert.Contains("Icon=orvanel", entry);
        Assert.True(File.Exists(Path.Combine(dir.File("xdg"), "icons", "hicolor", "256x256", "apps", "orvanel.png")));
        Assert.Contains(here, await output);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Schoolyard.Tests;

/// <summary>
/// Runs of the test assembly as a child process (its own Main, Program.cs), for tests whose work must not share the
/// test process's loop, log and singletons; compiled into each test project that uses it. Every child of every class
/// waits for one of a few slots, so together they keep about half the machine busy beside the tests running in this
/// process.
/// </summary>
public static class ChildProcess
{
    private static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));

    /// <summary>
    /// Starts the child with these arguments and the name of a file to write its result to, and returns what it
    /// wrote; fails the test with the child's output if it wrote nothing.
    /// </summary>
    public static async Task<string> RunAsync(string what, IEnumerable<string> args)
    {
        await Slots.WaitAsync();
        try { return await RunNowAsync(what, args); }
        finally { Slots.Release(); }
    }

    public const string TestFlag = "--test-child";

    /// <summary>
    /// Runs a test's body, a static method of <paramref name="type"/> taking these arguments, in a child process, and
    /// fails the test with whatever failed it there.
    /// </summary>
    private static async Task RunTestAsync(Type type, string method, object[] args, bool queued)
    {
        var what = Describe(method, args);
        string[] childArgs = [TestFlag, type.FullName!, method, .. args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)!)];
        var failure = JsonSerializer.Deserialize<string?>(queued ? await RunAsync(what, childArgs) : await RunNowAsync(what, childArgs));
        if (failure is not null) Assert.Fail($"{type.Name}.{what}, in a child process:\n{failure}");
    }

    private static string Describe(string method, object?[] args) =>
        $"{method}({string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)))})";

    /// <summary>
    /// The children of a class whose tests each run a body in a child (<see cref="InChildAttribute"/>): all of them
    /// are started, a few at a time, as soon as the class's first test runs; each test then waits for its own.
    /// </summary>
    public sealed class Runs<T>
    {
        private readonly Dictionary<string, Task> runs = new();

        public Runs()
        {
            foreach (var test in typeof(T).GetMethods())
            {
                if (test.GetCustomAttribute<InChildAttribute>() is not { } inChild) continue;
                var rows = test.GetCustomAttributes<InlineDataAttribute>().SelectMany(d => d.GetData(test)).ToList();
                if (rows.Count == 0) rows.Add([]);
                foreach (var row in rows)
                    runs[Describe(inChild.Body, row)] = Task.Run(() => RunTestAsync(typeof(T), inChild.Body, row, queued: true));
            }
        }

        /// <summary>Waits for the body's run with these arguments (started now if it was not among the class's).</summary>
        public void Of(string body, params object[] args) =>
            (runs.TryGetValue(Describe(body, args), out var run) ? run : RunTestAsync(typeof(T), body, args, queued: false)).GetAwaiter().GetResult();
    }

    /// <summary>In the child: runs the body named and writes what failed it, or null, as JSON to the file named last.</summary>
    public static int RunTestHere(string[] args)
    {
        if (args is not [_, var typeName, var methodName, .. var values, var resultFile]
            || typeof(ChildProcess).Assembly.GetType(typeName)?.GetMethod(methodName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is not { } method
            || method.GetParameters().Length != values.Length)
        {
            Console.Error.WriteLine($"usage: {TestFlag} TYPE STATIC-METHOD ARGUMENT... RESULT-FILE");
            return 2;
        }
        var parameters = method.GetParameters();
        var arguments = values.Select((v, i) => parameters[i].ParameterType is { IsEnum: true } e
            ? Enum.Parse(e, v)
            : Convert.ChangeType(v, parameters[i].ParameterType, CultureInfo.InvariantCulture)).ToArray();
        string? failure = null;
        try
        {
            method.Invoke(null, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            failure = e.InnerException.ToString();
        }
        File.WriteAllText(resultFile, JsonSerializer.Serialize(failure));
        return 0;
    }

    private static async Task<string> RunNowAsync(string what, IEnumerable<string> args)
    {
        var resultFile = Path.Combine(Path.GetTempPath(), $"schoolyard-child-{Guid.NewGuid():N}.json");
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(resultFile);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        YieldToWindows(process);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        var printed = await output + await errors;
        try
        {
            Assert.True(process.ExitCode == 0 && File.Exists(resultFile),
                $"{what}: the child {(limit.IsCancellationRequested ? "did not finish in 5 minutes" : $"exited with {process.ExitCode}")}:\n{printed}");
            return File.ReadAllText(resultFile);
        }
        finally
        {
            File.Delete(resultFile);
        }
    }

    /// <summary>
    /// A child is batch work: it runs below normal priority (as do the processes it starts), so that on a loaded
    /// machine the smoke tests' windows, which must see a press held for a moment, are not starved by it.
    /// </summary>
    private static void YieldToWindows(Process process)
    {
        try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Gone already, or not ours to lower: it runs at the usual priority.
        }
    }
}

/// <summary>The test runs <see cref="Body"/>, a static method of its class taking the test's own arguments, in a child process.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InChildAttribute(string body) : Attribute
{
    public string Body { get; } = body;
}

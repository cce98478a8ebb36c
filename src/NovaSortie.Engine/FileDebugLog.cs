using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace NovaSortie.Engine;

/// <summary>
/// The debug log of a real run: every line goes to the console (through Microsoft.Extensions.Logging)
/// and to a log file in the data folder. Secrets never reach either: the configured secret values, the
/// tokens the game was handed (<see cref="Conceal"/>), the value after any name that means a secret
/// (key, secret, password, token, ... as "name=value", "name: value" or JSON) and any bearer credential
/// are masked before a line is written.
/// <para>
/// A line that repeats the one before is not written again: the run of repeats is counted and
/// written as one line when a different line comes (or the log closes). The file is private to the
/// user and kept under <see cref="MaxFileBytes"/>: past it the file becomes "NAME.1" (replacing the
/// older one) and a new file starts. When the file cannot be written (its folder is missing, is a
/// file or is read-only, the disk is full) the log says so once on the console and goes on there;
/// it tries the file again every <see cref="RetryInterval"/> and says when it is back.
/// </para>
/// </summary>
public sealed partial class FileDebugLog : IDebugLog, IDisposable
{
    public const string Mask = "***";

    public const long MaxFileBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(10);

    private readonly ILoggerFactory factory;
    private readonly ILogger logger;
    // Replaced whole when a value is concealed, so a line being written reads one consistent list.
    private volatile string[] secrets;
    private readonly Lock concealing = new();
    private readonly TimeProvider time;
    private readonly long maxFileBytes;
    private readonly Lock gate = new();
    private FileStream? file;
    private long fileBytes;
    private DateTime retryAt;
    private bool fileFailed;
    private string? lastLine;
    private int repeats;
    private bool disposed;

    /// <param name="time">The clock for the lines' time stamps and the file's retries; the system's unless a test brings one.</param>
    /// <param name="maxFileBytes">The size past which the file is rotated.</param>
    /// <param name="category">What heads the lines on the console; the file's name without its extension unless the game names it.</param>
    /// <param name="logFile">The file the lines go to as well as the console; null for the console alone.</param>
    public FileDebugLog(string? logFile, IEnumerable<string> secrets, bool console = true, TimeProvider? time = null,
        long maxFileBytes = MaxFileBytes, string? category = null)
    {
        this.secrets = [.. secrets.Where(s => s.Length >= 4).OrderByDescending(s => s.Length)];
        LogFile = logFile;
        this.time = time ?? TimeProvider.System;
        this.maxFileBytes = maxFileBytes;
        factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            if (console) builder.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        });
        logger = factory.CreateLogger(category ?? Path.GetFileNameWithoutExtension(logFile) ?? nameof(FileDebugLog));
        lock (gate) OpenFile();
    }

    public string? LogFile { get; }

    /// <summary>True while lines reach the file; false while the log falls back to the console.</summary>
    public bool WritesToFile
    {
        get { lock (gate) return file is not null; }
    }

    public void Log(string line)
    {
        var text = Redact(line);
        lock (gate)
        {
            if (disposed) return;
            if (text == lastLine)
            {
                repeats++;
                return;
            }
            WriteRepeats();
            lastLine = text;
            Emit(text);
        }
    }

    private void WriteRepeats()
    {
        if (repeats == 0) return;
        Emit(repeats == 1 ? "(the line above once more)" : $"(the line above {repeats} more times)");
        repeats = 0;
    }

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Line}")]
    private static partial void LogLine(ILogger logger, string line);

    private void Emit(string text)
    {
        LogLine(logger, text);
        WriteToFile(text);
    }

    private void WriteToFile(string text)
    {
        var now = time.GetUtcNow().UtcDateTime;
        if (file is null && (now < retryAt || !OpenFile())) return;
        var stamp = now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{stamp} {text}\n");
        try
        {
            if (fileBytes > 0 && fileBytes + bytes.Length > maxFileBytes) Rotate();
            file!.Write(bytes);
            fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FallBack(e.Message);
        }
    }

    // Opens (or reopens) the file; on failure the log goes on without it until the next retry.
    private bool OpenFile()
    {
        if (LogFile is null) return false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(LogFile))!;
        string? problem = PrivateFiles.PrepareFolder(folder);
        if (problem is null)
        {
            try
            {
                // Unbuffered: every line is on disk as soon as it is logged, and a failed write leaves nothing to retry.
                file = PrivateFiles.OpenForAppend(LogFile, FileShare.ReadWrite, bufferSize: 0);
                fileBytes = file.CanSeek ? file.Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        if (problem is not null)
        {
            FallBack(problem);
            return false;
        }
        if (fileFailed)
        {
            // Whoever reads the file learns that lines are missing before this one.
            fileFailed = false;
            Emit($"Log file {LogFile} is written again; lines logged while it could not be are on the console only.");
        }
        return file is not null;
    }

    private void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(LogFile!, LogFile + ".1", overwrite: true);
        if (!OpenFile()) throw new IOException("the new log file could not be opened");
    }

    private void FallBack(string problem)
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; the handle goes either way.
        }
        file = null;
        retryAt = time.GetUtcNow().UtcDateTime + RetryInterval;
        if (fileFailed) return;
        fileFailed = true;
        var notice = $"Log file {LogFile} cannot be written ({problem}); logging to the console only until it can.";
        LogLine(logger, notice);
    }

    public void Conceal(string value)
    {
        if (value.Length < 4) return;
        lock (concealing)
        {
            if (secrets.Contains(value)) return;
            secrets = [.. secrets.Append(value).OrderByDescending(s => s.Length)];
        }
    }

    public string Redact(string line)
    {
        foreach (var secret in secrets) line = line.Replace(secret, Mask, StringComparison.Ordinal);
        line = BearerCredential().Replace(line, m => m.Groups[1].Value + Mask);
        return MaskSecretValues(line);
    }

    // Every "name=value", "name: value" and JSON "\"name\": value" whose name means a secret. The value is
    // looked at only after its name: a harmless name ("note=password=x") leaves what follows to be read again.
    private static string MaskSecretValues(string line)
    {
        System.Text.StringBuilder? result = null;
        int at = 0, search = 0;
        for (var named = NamedValue().Match(line); named.Success; named = NamedValue().Match(line, search))
        {
            var value = named.Groups["value"];
            search = named.Index + named.Length;
            if (!IsSecretName(named.Groups["name"].Value)) continue;
            result ??= new System.Text.StringBuilder(line.Length);
            result.Append(line, at, value.Index - at);
            var quote = value.Value[0] is '"' or '\'' ? value.Value[0].ToString() : "";
            result.Append(quote).Append(Mask).Append(quote);
            at = search = value.Index + value.Length;
        }
        return result is null ? line : result.Append(line, at, line.Length - at).ToString();
    }

    private static readonly string[] SecretWords = ["key", "apikey", "auth", "secret", "password", "passwd", "pwd", "token", "credential", "credentials"];
    private static readonly string[] SecretEndings = ["token", "secret", "password", "passwd"];

    /// <summary>
    /// A name is a secret's when one of its words (split at "_", "-", "." and lower-to-upper case) means one:
    /// "key" counts as a whole word only, so "api_key" and "apiKey" are secrets and "monkey" is not.
    /// </summary>
    internal static bool IsSecretName(string name)
    {
        foreach (Match word in NameWord().Matches(name))
        {
            var w = word.Value.ToLowerInvariant();
            if (SecretWords.Contains(w) || SecretEndings.Any(e => w.EndsWith(e, StringComparison.Ordinal))) return true;
        }
        return false;
    }

    [GeneratedRegex(@"[A-Z]?[a-z0-9]+|[A-Z]+(?![a-z])")]
    private static partial Regex NameWord();

    // A name (bare or quoted), "=" or ":" with any spaces, then a quoted value or a bare one up to the next separator.
    [GeneratedRegex(@"(?:""(?<name>\w[\w.-]*)""|'(?<name>\w[\w.-]*)'|\b(?<name>\w[\w.-]*))\s*[=:]\s*(?=(?<value>""(?:[^""\\]|\\.)*""|'[^']*'|[^&\s""',;:=}\]]+))")]
    private static partial Regex NamedValue();

    [GeneratedRegex(@"(\b(?:Bearer|Basic)\s+)[^\s""',;]+", RegexOptions.IgnoreCase)]
    private static partial Regex BearerCredential();

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            WriteRepeats();
            disposed = true;
            file?.Dispose();
            file = null;
        }
        factory.Dispose();
    }
}

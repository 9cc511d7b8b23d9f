namespace Qv.Client.Services;

/// <summary>Receives the text validation service's answer; it may arrive on any thread.</summary>
public sealed class WordsApiListener
{
    public enum Result
    {
        Pending = 0,
        Success = 1,
        Failed = 2,
    }

    readonly Action<Result> _onResult;

    public WordsApiListener(Action<Result> onResult) => _onResult = onResult ?? throw new ArgumentNullException(nameof(onResult));

    /// <summary>The service's result code: 0 approves the text, anything else refuses it.</summary>
    public void OnResult(int code) => _onResult(code == 0 ? Result.Success : Result.Failed);
}

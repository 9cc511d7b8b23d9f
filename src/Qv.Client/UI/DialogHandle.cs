/*
 * Pairs a template request with the source its key goes back to, so a holder can poll IsDone, read
 * Result and finally call Release.
 */
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>The load of a dialog's or menu's template: valid until released, once.</summary>
public sealed class DialogHandle
{
    readonly ITemplateSource _source;

    public DialogHandle(ITemplateSource source, AssetRequest<ObjectTemplate> request)
    {
        _source = source;
        Request = request;
    }

    public AssetRequest<ObjectTemplate> Request { get; }

    public bool IsValid { get; private set; } = true;

    public bool IsDone => Request.IsDone;

    public ObjectTemplate? Result => Request.Result;

    public void Release()
    {
        if (!IsValid)
            return;
        // Cleared before the source is called, so a repeated or nested call returns early.
        IsValid = false;
        _source.Release(Request.Key);
    }
}

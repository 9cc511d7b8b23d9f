/*
 * Adds time to the running match when a part of player 1's car enters the trigger, then shows the
 * amount and removes the pickup. The scene script is looked up once at creation, and
 * BaseScene.instance stands in when that lookup gave nothing. OnTriggerEnter does the whole job in
 * one call, with _collected guarding against a repeat.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Props;

/// <summary>A pickup that gives player 1 more time in a timed match, once.</summary>
public sealed class AddTime : Component, ITriggerListener
{
    public int TimeAddition = 2;

    /// <summary>Shown where the pickup was taken; its text shows the amount.</summary>
    public SceneObject? addTimeEffect;

    bool _collected;
    BaseScene? _sceneScript;

    public bool Collected => _collected;

    protected override void OnCreate() => _sceneScript = World.FindObject(HelmetBehavior.SceneManagerName)?.GetComponent<BaseScene>();

    public void OnTriggerEnter(Collider other)
    {
        if (_collected || other.Object.CompareTag("Ground") || other.Object.CompareTag("DriveableSurface"))
            return;
        // The search starts at the parent, so a collider whose object has no parent is turned
        // away. The pattern also rejects a missing car.
        if (other.Object.Transform.Parent is not { } parent || parent.Object.GetComponentInParent<CarBehavior>() is not { Player: 1 })
            return;
        // Set before anything else, so another collider of the same car cannot add the time twice.
        _collected = true;
        (_sceneScript ?? BaseScene.instance)?.AddMissionTime(TimeAddition);
        Log.Info("Added time: " + TimeAddition);
        ShowAmount();
        Object.Destroy();
    }

    void ShowAmount()
    {
        if (addTimeEffect == null)
            return;
        // Hung on the pickup's parent, so the copy outlives the pickup and stays for its 1.5
        // seconds.
        SceneObject shown = TemplateLoader.Clone(addTimeEffect, Transform.Parent);
        shown.Transform.Position = new Vector2(Transform.Position.X, Transform.Position.Y);
        shown.SetActive(true);
        var texts = new List<TextRenderer>();
        shown.GetComponentsInChildren(texts, includeInactive: true);
        foreach (TextRenderer text in texts)
        {
            text.Text = TimeAddition > 0 ? "+" + TimeAddition : TimeAddition.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Color = TimeAddition > 0 ? new Color32(68, 169, 55, 255) : new Color32(255, 248, 52, 255);
        }
        shown.Destroy(1.5f);
    }
}

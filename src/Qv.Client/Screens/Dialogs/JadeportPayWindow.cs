using System.Globalization;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The payment window: the product's name, description and price, with pay and cancel. It lies
/// over every dialog and popup and survives scene loads. The back key cancels it while nothing has
/// been asked of the server; once the request is out it only waits.
/// </summary>
public sealed class JadeportPayWindow : Component, IPayWindow
{
    /// <summary>Above the dialogs (500) and the popups (1000 and up).</summary>
    public const int SortOrder = 30000;

    public const string BackKeyId = "JadeportPayWindow";

    static readonly Color Shade = Color.Parse("#000000B4");
    static readonly Color Paper = Color.Parse("#F7F3EA");
    static readonly Color Accent = Color.Parse("#D9342B");

    UIText? _name;
    UIText? _description;
    UIText? _price;
    UIText? _status;
    Button? _payButton;
    Button? _cancelButton;
    bool _closed;

    public string ShownName => _name?.Text ?? "";
    public string ShownDescription => _description?.Text ?? "";
    public string ShownPrice => _price?.Text ?? "";
    public bool IsWaiting => _status is { Object.ActiveSelf: true };
    public Button PayButton => _payButton!;
    public Button CancelButton => _cancelButton!;

    /// <summary>"¥6.00" for 600 fen.</summary>
    public static string FormatPrice(int fen) => Services.Payments.IAPManager.FormatPrice(fen);

    /// <summary>The payment window on screen, or null.</summary>
    public static JadeportPayWindow? Current => JadeportPay.OpenWindow as JadeportPayWindow;

    internal static JadeportPayWindow Open(World world, JadeportPayInfo payInfo)
    {
        SceneObject root = world.CreateObject("JadeportPayWindow");
        root.KeepAcrossLoads();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        JadeportPayWindow window = root.AddComponent<JadeportPayWindow>();
        window.Build(payInfo);
        return window;
    }

    /// <summary>The player's pay press.</summary>
    public void Pay() => JadeportPay.Confirm(this);

    /// <summary>The player's cancel press or back key.</summary>
    public void Cancel() => JadeportPay.Cancel(this);

    public void ShowWaiting()
    {
        _status?.Object.SetActive(true);
        if (_payButton != null)
            _payButton.Interactable = false;
        if (_cancelButton != null)
            _cancelButton.Interactable = false;
    }

    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        Object.Destroy();
    }

    protected override void Update()
    {
        if (_closed)
            return;
        // Without the back-key manager (a bare test world) the window reads the back key itself.
        if (InputManager.Instance == null && World.GetSystem<InputSystem>()?.BackKeyDown == true)
            Cancel();
        JadeportPay.CheckTimeout(this);
    }

    protected override void OnDestroy() => InputManager.Instance?.UnregisterEscapeAction(BackKeyId);

    void Build(JadeportPayInfo payInfo)
    {
        SceneObject root = Object;
        root.AddComponent<RectLayout>().Stretch();
        // The shade catches every press, so nothing under the window can be used while it is open; the world
        // under it stands still, drawn once rather than every frame.
        UIBuild.Image(UIBuild.Fill(root, "Shade"), null, Shade, raycast: true).HoldsWhatIsBelow = true;

        SceneObject panel = UIBuild.Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(620f, 420f), default, new Vector2(0.5f, 0.5f));
        UIBuild.Image(panel, UIBuild.Panel(Paper, 24f, UIBuild.Ink, 4f), Color.White, raycast: true);
        SceneObject header = UIBuild.Node(panel, "Header", new Vector2(0.5f, 1f), new Vector2(620f, 70f), default, new Vector2(0.5f, 1f));
        UIBuild.Image(header, UIBuild.Panel(Accent, 24f, UIBuild.Ink, 4f), Color.White);
        UIBuild.Label(header, "Title", UIBuild.Text("pay_window_title"), 32f, Color.White, new Vector2(580f, 60f));

        _name = UIBuild.Label(panel, "Name", payInfo.ProductInfo.Name, 34f, UIBuild.Ink, new Vector2(560f, 50f), new Vector2(0f, 110f));
        _description = UIBuild.Label(panel, "Description", payInfo.ProductInfo.Desc, 24f, Color.Parse("#4A5568"), new Vector2(560f, 70f), new Vector2(0f, 50f));
        _price = UIBuild.Label(panel, "Price", FormatPrice(payInfo.ProductInfo.AmountFen), 52f, Accent, new Vector2(560f, 70f), new Vector2(0f, -25f));
        _status = UIBuild.Label(panel, "Waiting", UIBuild.Text("pay_window_waiting"), 24f, Color.Parse("#4A5568"), new Vector2(560f, 36f), new Vector2(0f, -80f));
        _status.Object.SetActive(false);

        SceneObject pay = UIBuild.TextButton(panel, "Pay", "pay_window_pay", new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(135f, 60f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, Pay);
        SceneObject cancel = UIBuild.TextButton(panel, "Cancel", "cancel", new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(-135f, 60f),
            Color.Parse("#E2E8F0"), Color.Parse("#A0AEC0"), UIBuild.Ink, Cancel);
        _payButton = pay.GetComponent<Button>();
        _cancelButton = cancel.GetComponent<Button>();

        if (InputManager.Instance is { } input)
        {
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, () =>
            {
                // While the server is asked the window stays; the back key is kept for it.
                Cancel();
                return _closed;
            }));
        }
    }
}

/// <summary>The game's payment windows, registered when the game is assembled.</summary>
public sealed class JadeportPayWindows : IPayWindows
{
    public IPayWindow Open(World world, JadeportPayInfo payInfo) => JadeportPayWindow.Open(world, payInfo);
}

using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Economy.EconomyUi;

namespace Talonmere.Content.Economy;

/// <summary>
/// The test store's confirmation dialog and the purchase handlers: an always-active holder with
/// <see cref="TestPurchaseDialog"/> and <see cref="IAPSuccess"/> on it, a hidden dialog window
/// ("Confirm purchase", the product and its price, the notice that no payment is taken, Confirm
/// and Cancel, and a close cross) and the short "Purchase complete" note the handlers show.
/// </summary>
public static class PurchaseDialog
{
    /// <summary>What the builder made.</summary>
    public sealed record Parts(TestPurchaseDialog Dialog, IAPSuccess Success);

    /// <summary>Builds the dialog and the handlers under <paramref name="parent"/> (a canvas drawn above the store).</summary>
    public static Parts Build(SceneObject parent)
    {
        var holder = Stretch("Purchases", parent);
        var dialog = holder.AddComponent<TestPurchaseDialog>();
        var success = holder.AddComponent<IAPSuccess>();

        var layer = Modal("PurchaseDialog", holder, V(600f, 400f), out var w);
        Label("Title", w, "Confirm purchase", 38, Gold, V(0f, 148f), V(520f, 54f), bold: true);
        Button("CloseButton", w, "X", V(262f, 160f), V(48f, 48f), Slate, dialog.Cancel, 24);
        dialog.productText = Label("Product", w, "", 34, Pale, V(0f, 78f), V(520f, 48f), bold: true);
        dialog.priceText = Label("Price", w, "", 30, Gold, V(0f, 30f), V(520f, 42f), bold: true);
        var band = Panel("NoticeBand", w, V(0f, -36f), V(540f, 56f), new Color(0.42f, 0.18f, 0.14f, 0.95f), 14f);
        dialog.noticeText = Label("Notice", band, TestStore.NoPaymentNotice, 24, Pale, V(0f, 0f), V(520f, 48f), bold: true);
        Button("ConfirmButton", w, "CONFIRM", V(-130f, -130f), V(220f, 62f), Leaf, dialog.Confirm);
        Button("CancelButton", w, "CANCEL", V(130f, -130f), V(220f, 62f), Rust, dialog.Cancel);
        layer.SetActive(false);
        dialog.window = layer;

        var note = Framed("PurchaseComplete", holder, V(0f, 250f), V(420f, 80f), new Color(0.20f, 0.36f, 0.18f), 24f);
        Label("Text", note, "Purchase complete", 30, Pale, V(0f, 0f), V(400f, 60f), bold: true);
        note.SetActive(false);
        success.panel = note;

        return new Parts(dialog, success);
    }
}

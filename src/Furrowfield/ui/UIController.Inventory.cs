using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

// The inventory column: one cell per crop, sorted by price, scaled to fit, with a plain and a gains view.
public partial class UIController
{
    /// <summary>Height the column allows one cell.</summary>
    public const float InventoryCellHeight = 100f;

    /// <summary>Shows the amount in the crop's cell; a new crop gets a cell and the column is sorted again.</summary>
    public void RefreshInventory(CropData type, int amount)
    {
        var cell = GetInventoryCell(type);
        if (cell != null)
        {
            cell.Refresh(amount);
            UpdateInventoryScale();
            return;
        }
        if (InventoryCellPrefab == null || InventoryContent == null) return;
        cell = Instantiate(InventoryCellPrefab, InventoryContent);
        cell.Init(type, amount);
        Inventory.Add(cell);
        ReorderInventory();
        UpdateInventoryScale();
    }

    /// <summary>Sorts the cells by the crop's price in this world with inflation, highest first.</summary>
    public void ReorderInventory()
    {
        InventorySwapButton?.SetActive(Inventory.Count > 0);
        var prices = new Dictionary<InventoryCell, HugeNumber>(ReferenceEqualityComparer.Instance);
        foreach (var cell in Inventory)
            prices[cell] = cell.Data != null ? GameController.GetCropPriceWithInflation(cell.Data) : new HugeNumber(0);
        Inventory.Sort((a, b) => prices[b].CompareTo(prices[a]));
        for (int i = 0; i < Inventory.Count; i++) Inventory[i].Transform.SiblingIndex = i;
        // a new cell is a flight target at once, before the frame's layout pass
        var layout = InventoryContent != null ? InventoryContent.GameObject.GetComponent<VerticalLayoutGroup>() : null;
        if (layout != null && layout.IsActiveAndEnabled) layout.Arrange();
    }

    /// <summary>Shrinks the column's content so that every cell fits its parent's height.</summary>
    public void UpdateInventoryScale()
    {
        int n = Inventory.Count;
        if (n < 1 || InventoryContent == null) return;
        var parent = InventoryContent.Parent?.GameObject.GetComponent<RectTransform>();
        var layout = InventoryContent.GameObject.GetComponent<VerticalLayoutGroup>();
        if (parent == null) return;
        float h = parent.Size.Y, s = layout?.Spacing ?? 0f;
        float k = MathF.Min(1f, h / ((s + InventoryCellHeight) * n));
        InventoryContent.LocalScale = new Vector3(k, k, 1f);
    }

    public InventoryCell? GetInventoryCell(CropData type)
    {
        foreach (var cell in Inventory)
            if (cell != null && ReferenceEquals(cell.Data, type)) return cell;
        return null;
    }

    public bool HasInventoryCell(CropData data) => GetInventoryCell(data) != null;

    public void RemoveCell(CropData type, bool reorder)
    {
        var cell = GetInventoryCell(type);
        if (cell == null || !Inventory.Remove(cell)) return;
        cell.GameObject.SetActive(false);
        Destroy(cell.GameObject);
        if (reorder) ReorderInventory();
    }

    /// <summary>Removes every cell, last first, without sorting; the swap button keeps its state.</summary>
    public void ClearInventory()
    {
        for (int i = Inventory.Count - 1; i >= 0; i--)
        {
            var data = Inventory[i].Data;
            if (data != null) RemoveCell(data, false);
            else
            {
                Destroy(Inventory[i].GameObject);
                Inventory.RemoveAt(i);
            }
        }
    }

    /// <summary>Switches between the plain view and the gains view (unit price and value of each crop).</summary>
    public void ToggleInventoryGains()
    {
        _isShowingGainInInventory = !_isShowingGainInInventory;
        InventorySwapButtonBackRoot?.SetActive(_isShowingGainInInventory);
        InventorySwapButtonBaseRoot?.SetActive(!_isShowingGainInInventory);
        if (InventoryScaleRoot != null)
            InventoryScaleRoot.AnchoredPosition = _isShowingGainInInventory ? new Vector2(-40f, -115f) : new Vector2(0f, -115f);
        foreach (var cell in Inventory.ToArray()) cell.ToggleGains(_isShowingGainInInventory);
    }

    public void CloseInventoryGains()
    {
        if (_isShowingGainInInventory) ToggleInventoryGains();
    }

    /// <summary>Shows prices changed by an unlocked parcel while the gains view is on.</summary>
    public void RefreshGains()
    {
        if (!_isShowingGainInInventory) return;
        foreach (var cell in Inventory.ToArray()) cell.ToggleGains(true);
    }
}

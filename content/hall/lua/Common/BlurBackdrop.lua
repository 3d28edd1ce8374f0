-- A blurred backdrop behind a box: the box's full-screen dimming layer (its child "Dim" unless told another)
-- shows the screen behind the box blurred, under the layer's own colour. One call per box; calling again is harmless.
BlurBackdrop = {}

-- How much of the layer's colour lies over the blur (0 to 1): enough to set the box off, little enough to see the hall.
local Shade = 0.45

function BlurBackdrop.Behind(box, path)
    if box == nil then return end
    local layer = FindChild(box, path or 'Dim')
    if layer == nil then
        Util.LogWarning('BlurBackdrop: ' .. box.Name .. ' has no ' .. (path or 'Dim'))
        return
    end
    if Util.GetComponent(layer, 'UIBlur') ~= nil then return end
    local widget = Util.GetComponent(layer, 'UITexture')
    if widget ~= nil then widget.Color = widget.Color:WithAlpha(math.floor(255 * Shade)) end
    Util.AddComponent(layer, 'UIBlur')
end

-- Tile faces: a tile object shows one cell of the face atlas on its "Face" child; 255 shows the back only.
MJTiles = {}

local Columns, Rows = 9, 4

function MJTiles.ShowFace(tile, id)
    local face = FindChild(tile, 'Face')
    if face == nil then return end
    face:SetActive(id ~= MJProtocol.Hidden)
    if id == MJProtocol.Hidden then return end
    local material = Util.GetMaterialByIndex(Util.GetComponent(face, 'MeshRenderer'), 0)
    local column, row = id % 9, id // 9
    material:SetTextureOffset('_MainTex', Vector2(column / Columns, row / Rows))
end

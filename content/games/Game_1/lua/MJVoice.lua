-- The table's 语音 button: held, it records a voice message (its RecordBtn records, sends and plays the others');
-- the others who hear it are those at the game's voice table on the game server, which the table joins.
MJVoice = {}

-- Every player of 血战麻将 shares one voice table.
local VoiceTable = 1
local Sit = { 2, 1 }
local SitResult = 2
local Leave = { 2, 3 }

local function seated(sub, buffer)
    if sub ~= SitResult then return end
    local code = buffer:ReadByte()
    local at = buffer:ReadUInt32()
    if at == 0 and code == 0 then
        Util.Log('MJVoice voice table left')
        if NetGServer.Handlers[Sit[1]] == seated then NetGServer.Handlers[Sit[1]] = nil end
        return
    end
    Util.Log('MJVoice voice table ' .. at .. (code == 0 and ' joined' or ' refused'))
end

-- Sits at the voice table (again after the link came back: a new connection sits nowhere).
function MJVoice.Join()
    NetGServer.Handlers[Sit[1]] = seated
    local body = ByteBuffer.New()
    body:WriteUInt32(VoiceTable)
    NetGServer.Instance:SendCMD(Sit[1], Sit[2], body)
end

-- Stands up from the voice table, so the table's voice no longer reaches the player back in the hall; a link that is
-- down sits nowhere already.
function MJVoice.Leave()
    if not NetGServer.Instance.Connected then
        if NetGServer.Handlers[Sit[1]] == seated then NetGServer.Handlers[Sit[1]] = nil end
        return
    end
    NetGServer.Handlers[Sit[1]] = seated
    NetGServer.Instance:SendCMD(Leave[1], Leave[2], ByteBuffer.New())
end

-- The table's 语音 button: held, it records a voice message (its RecordBtn records, sends and plays the others');
-- the others who hear it are those at the game's voice table on the game server, which the table joins.
MJVoice = {}

-- Every player of 血战麻将 shares one voice table.
local VoiceTable = 1
local Sit = { 2, 1 }
local SitResult = 2

local function seated(sub, buffer)
    if sub ~= SitResult then return end
    local code = buffer:ReadByte()
    Util.Log('MJVoice voice table ' .. buffer:ReadUInt32() .. (code == 0 and ' joined' or ' refused'))
end

-- Sits at the voice table (again after the link came back: a new connection sits nowhere).
function MJVoice.Join()
    NetGServer.Handlers[Sit[1]] = seated
    local body = ByteBuffer.New()
    body:WriteUInt32(VoiceTable)
    NetGServer.Instance:SendCMD(Sit[1], Sit[2], body)
end

function MJVoice.Leave()
    if NetGServer.Handlers[Sit[1]] == seated then NetGServer.Handlers[Sit[1]] = nil end
end

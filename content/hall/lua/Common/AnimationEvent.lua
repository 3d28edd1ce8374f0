-- Animation events of clips: "AnimationEvent"."callEventFuction"(module, function) calls module.function().
AnimationEvent = {}

function AnimationEvent.callEventFuction(scriptName, funcName)
    local module = _G[scriptName]
    local handler = type(module) == 'table' and rawget(module, funcName) or nil
    if type(handler) ~= 'function' then
        Util.LogWarning('AnimationEvent: no ' .. tostring(scriptName) .. '.' .. tostring(funcName))
        return
    end
    handler()
end
